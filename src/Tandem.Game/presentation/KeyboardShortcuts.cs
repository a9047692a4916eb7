namespace Tandem.Game.Presentation;

/// <summary>
/// Desktop habits on top of the on-screen controls: Escape or P stops a running game at once (also while it is
/// still resuming) and resumes a paused one, a window that loses focus pauses at once, and Enter presses start.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null) return;
        var pause = game.pauseButtonMain;
        var runIsOn = game.gameStarted && !game.gameOver;
        var paused = Time.TimeScale == 0f;

        // The on-screen control hides for a second after a resume; the desktop's own pause keys always answer.
        if (Input.GetKeyDown(Key.Pause) && runIsOn)
        {
            if (!paused) game.PauseAtOnce();
            else if (pause.IsActiveAndEnabled && pause.Interactable) pause.Click();
            else game.PauseGame();
        }
        else if (Input.FocusLost && runIsOn && !paused) game.PauseAtOnce();
        // With the keys' focus on a control, Enter presses that control instead.
        if (Input.GetKeyDown(Key.Submit) && Engine.Ui.Focused is null && !game.gameStarted && game.startButton.IsActiveAndEnabled
            && game.startButton.Interactable)
            game.startButton.Click();
    }
}
