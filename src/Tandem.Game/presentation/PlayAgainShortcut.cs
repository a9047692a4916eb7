namespace Tandem.Game.Presentation;

/// <summary>
/// A desktop shortcut on the score card: once the score has shown for <see cref="ShownSeconds"/>, Enter, Space
/// or a click plays again at once (the scene reloads and the new run starts without waiting on the menu).
/// Left alone, the card still returns to the menu on its own.
/// </summary>
public sealed class PlayAgainShortcut : Behaviour
{
    public const float ShownSeconds = 1f;

    // Carried over the reload: the new scene's shortcut presses start on its first frame.
    private static bool startOnLoad;

    public Text heading = null!;

    private float shownFor;
    private bool reloading;

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null) return;
        if (startOnLoad)
        {
            startOnLoad = false;
            if (!game.gameStarted) game.StartButtonPressed();
            return;
        }

        var shown = game.gameOver && heading.GameObject.ActiveInHierarchy && heading.Color.A >= 0.99f;
        shownFor = shown ? shownFor + Time.UnscaledDeltaTime : 0f;
        if (reloading || shownFor < ShownSeconds || !Pressed()) return;
        reloading = true;
        startOnLoad = true;
        Engine.ReloadActiveScene();
    }

    private bool Pressed()
    {
        if (Input.GetKeyDown(Key.Submit)) return true;
        var events = Input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Down) return true;
        return false;
    }
}
