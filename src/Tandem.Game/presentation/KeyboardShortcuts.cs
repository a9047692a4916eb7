namespace Tandem.Game.Presentation;

/// <summary>
/// Desktop habits on top of the on-screen controls: Escape or P presses the pause control, Enter presses start,
/// and a window that loses focus pauses a running game.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null) return;
        var pause = game.pauseButtonMain;
        var pauseReady = game.gameStarted && !game.gameOver && pause.IsActiveAndEnabled && pause.Interactable;

        if (Input.GetKeyDown(Key.Pause) && pauseReady) pause.Click();
        if (Input.FocusLost && pauseReady && Time.TimeScale == 1f) pause.Click();
        // With the keys' focus on a control, Enter presses that control instead.
        if (Input.GetKeyDown(Key.Submit) && Engine.Ui.Focused is null && !game.gameStarted && game.startButton.IsActiveAndEnabled
            && game.startButton.Interactable)
            game.startButton.Click();
    }
}
