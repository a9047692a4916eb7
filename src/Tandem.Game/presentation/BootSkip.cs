namespace Tandem.Game.Presentation;

/// <summary>
/// The boot title waits a few seconds on its own; any of the game's keys or a click or tap goes straight on
/// to the menu instead.
/// </summary>
public sealed class BootSkip : Behaviour
{
    private bool skipped;

    protected override void Update()
    {
        if (skipped || !Pressed()) return;
        skipped = true;
        Engine.LoadScene(GameSetup.GameScene);
    }

    private bool Pressed()
    {
        foreach (var key in (ReadOnlySpan<Key>)[Key.Submit, Key.LeftArrow, Key.RightArrow, Key.Pause, Key.Shield, Key.Restart])
            if (Input.GetKeyDown(key)) return true;
        var events = Input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Down) return true;
        return false;
    }
}
