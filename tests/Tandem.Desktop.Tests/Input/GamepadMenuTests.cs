using Raylib_cs;
using Tandem.Desktop.Host;

namespace Tandem.Desktop.Tests.Input;

/// <summary>
/// Every menu with a pad alone: the d-pad moves the focus, A presses, B goes back, Start pauses. No virtual pad
/// can be made here (no uinput in the container), so a stand-in pad feeds the window's own input poller, which
/// hands its presses to the real game played headless; everything after the pad's buttons is the game's own path.
/// </summary>
public sealed class GamepadMenuTests
{
    private sealed class StandInPad : IGamepads
    {
        private readonly HashSet<GamepadButton> down = new();
        private readonly HashSet<GamepadButton> wentDown = new();

        public bool IsAvailable(int pad) => pad == 0;

        public bool IsDown(int pad, GamepadButton button) => pad == 0 && down.Contains(button);

        public bool WentDown(int pad, GamepadButton button) => pad == 0 && wentDown.Contains(button);

        public void Hold(GamepadButton button)
        {
            down.Add(button);
            wentDown.Add(button);
        }

        public void Release(GamepadButton button) => down.Remove(button);

        public void EndFrame() => wentDown.Clear();
    }

    /// <summary>One frame as the window plays it: the poller reads the pad, then the game steps.</summary>
    private static void Frame(HeadlessGame game, InputPoller poller, StandInPad pad)
    {
        poller.Poll(game.Engine.Input);
        pad.EndFrame();
        game.Frame();
    }

    /// <summary>A press and release of one button, a few frames apart as a thumb makes them.</summary>
    private static void Tap(HeadlessGame game, InputPoller poller, StandInPad pad, GamepadButton button)
    {
        pad.Hold(button);
        Frame(game, poller, pad);
        Frame(game, poller, pad);
        pad.Release(button);
        Frame(game, poller, pad);
        Frame(game, poller, pad);
    }

    private static string? Focused(HeadlessGame game) => game.Engine.Ui.Focused?.GameObject.Name;

    [Fact]
    public void The_pad_alone_opens_the_settings_changes_them_goes_back_starts_pauses_and_ends_a_run()
    {
        var folder = Directory.CreateTempSubdirectory("tandem-pad-");
        try
        {
            var settings = Settings.Load(folder.FullName, new GameLog());
            var game = new HeadlessGame(3, settings: settings);
            var pad = new StandInPad();
            var poller = new InputPoller(settings.Keys, pad);
            game.ReachMenu();
            var run = game.Game!;
            Assert.True(game.RunUntil(() => run.startButton.Interactable, 5f));
            var (left, right, a, b, start) = (GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight, GamepadButton.RightFaceDown,
                GamepadButton.RightFaceRight, GamepadButton.MiddleRight);
            var (up, down) = (GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown);

            // The main menu: the first move lands on play; right reaches the history button beside it, A opens the
            // history page and B leaves it, the focus back on play.
            Tap(game, poller, pad, down);
            Assert.Equal("Start Button", Focused(game));
            Tap(game, poller, pad, right);
            Assert.Equal("History Button", Focused(game));
            Tap(game, poller, pad, a);
            Assert.True(game.Engine.ActiveScene.FindByName("History")!.ActiveSelf);
            Tap(game, poller, pad, b);
            Assert.False(game.Engine.ActiveScene.FindByName("History")!.ActiveSelf);
            Assert.Equal("Start Button", Focused(game));
            // Up climbs the cards above play to the gear; A opens the settings.
            for (var i = 0; i < 6 && Focused(game) != "Settings Button"; i++) Tap(game, poller, pad, up);
            Assert.Equal("Settings Button", Focused(game));
            Tap(game, poller, pad, a);
            Assert.True(game.Engine.ActiveScene.FindByName("Settings")!.ActiveSelf);
            Assert.Equal("Sound Toggle", Focused(game));

            // The settings page: down to music, left twice lowers it by two tenths; down twice to the shake, A turns it off.
            Tap(game, poller, pad, down);
            Assert.Equal("Music Volume Slider", Focused(game));
            Tap(game, poller, pad, left);
            Tap(game, poller, pad, left);
            Tap(game, poller, pad, down);
            Tap(game, poller, pad, down);
            Assert.Equal("Screen Shake", Focused(game));
            Tap(game, poller, pad, a);
            var stored = Settings.Load(folder.FullName, new GameLog());
            Assert.Equal(0.8f, stored.MusicVolume, 3);
            Assert.False(stored.ScreenShake);

            // Delete save: A opens the box, whose focus starts on no; B answers no and the page comes back.
            for (var i = 0; i < 12 && Focused(game) is not ("Delete Save Button" or "Quit Button"); i++) Tap(game, poller, pad, down);
            if (Focused(game) == "Quit Button") Tap(game, poller, pad, left);
            Assert.Equal("Delete Save Button", Focused(game));
            Tap(game, poller, pad, a);
            Assert.Equal("No Button", Focused(game));
            Tap(game, poller, pad, b);
            Assert.True(game.Engine.ActiveScene.FindByName("Settings")!.ActiveSelf);
            Assert.False(game.Engine.ActiveScene.FindByName("Delete Info Box")!.ActiveSelf);

            // B leaves the page; the focus goes back to play, and A starts the run.
            Tap(game, poller, pad, b);
            Assert.False(game.Engine.ActiveScene.FindByName("Settings")!.ActiveSelf);
            Assert.Equal("Start Button", Focused(game));
            Tap(game, poller, pad, a);
            Assert.True(run.gameStarted);
            // In the run the focus stands aside: the run's own controls are played with their buttons.
            Assert.True(game.RunUntil(() => Focused(game) is null, 2f));

            // Start pauses; the pause menu takes the focus; its end game ends the run.
            game.Seconds(3f);
            Tap(game, poller, pad, start);
            Assert.Equal(0f, game.Engine.Time.TimeScale);
            Tap(game, poller, pad, down);
            Assert.Equal("Pause Sound Toggle", Focused(game));
            Tap(game, poller, pad, down);
            Assert.Equal("End Game Button", Focused(game));
            Tap(game, poller, pad, a);
            Assert.True(game.RunUntil(() => game.Game is { gameStarted: false }, 5f));
            Assert.Equal(1f, game.Engine.Time.TimeScale);
            game.Dispose();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
