using Tandem.Game.Presentation;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>
/// What each of the player's settings does to the real game, played headless by the dodger: screen shake off keeps
/// the camera still through passes, reduced flashing draws no glitch and keeps the hug's glow soft, the on-screen
/// controls follow their mode, and the settings page's changes survive a restart.
/// </summary>
public class SettingsEffectTests
{
    /// <summary>Plays 25 s of a seeded dodger run and notes the camera's place each frame and the passes.</summary>
    private static (HashSet<Vector3> Places, int Passes, string Score) PlayWithShake(bool shake)
    {
        var game = TestGame.Create(seed: 11, stored: s => s.SetInt("TutorialCheck", 1));
        game.Engine.Settings.ScreenShake = shake;
        game.AddPlayer(new DodgerBot());
        var run = game.StartRun();
        var camera = run.mainCam.Transform;
        var places = new HashSet<Vector3>();
        var passes = 0;
        void Passed() => passes++;
        ScoreDetector.OnCollided += Passed;
        try
        {
            for (var frame = 0; frame < 25 * 60 && !run.gameOver; frame++)
            {
                game.Frame();
                places.Add(camera.LocalPosition);
            }
        }
        finally
        {
            ScoreDetector.OnCollided -= Passed;
        }
        return (places, passes, Widget<Text>(game, "Score Text").Content);
    }

    [Fact]
    public void With_screen_shake_off_the_camera_stays_still_through_passes_and_the_run_plays_the_same()
    {
        var on = PlayWithShake(true);
        var off = PlayWithShake(false);

        Assert.True(off.Passes > 3, $"only {off.Passes} passes ({on.Passes} with shake on), score {off.Score}");
        Assert.Single(off.Places);
        Assert.True(on.Places.Count > 100, $"the shaking camera took only {on.Places.Count} places");
        // The shake still draws its numbers, so the seeded run is the same either way.
        Assert.Equal(on.Passes, off.Passes);
        Assert.Equal(on.Score, off.Score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flashing_draws_no_glitch_and_keeps_the_hugs_glow_soft(bool reduced)
    {
        var game = TestGame.Create(seed: 5);
        game.Engine.Settings.ReducedFlashing = reduced;
        var run = game.StartRun();
        var glitch = run.mainCam.GetComponent<GlitchEffect>()!;
        var bloom = run.myBloom!;
        var rest = bloom.RestIntensity;
        game.Frame();
        Assert.Equal(!reduced, glitch.IsActiveAndEnabled);

        // A long hug: both controls held.
        game.Engine.Input.PressKey(Key.LeftArrow);
        game.Engine.Input.PressKey(Key.RightArrow);
        var peak = 0f;
        var drawnPeak = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            game.Frame();
            peak = MathF.Max(peak, bloom.Intensity);
            drawnPeak = MathF.Max(drawnPeak, bloom.DrawnIntensity);
        }

        Assert.True(peak > rest + 0.2f, $"the hug's glow rose only to {peak} from {rest}");
        if (reduced) Assert.Equal(rest + (peak - rest) * 0.25f, drawnPeak, 3);
        else Assert.Equal(peak, drawnPeak);

        // Switching it back on mid-run brings the glitch back at once.
        game.Engine.Settings.ReducedFlashing = false;
        game.Frame();
        Assert.True(glitch.IsActiveAndEnabled);
    }

    [Theory]
    // mode, the device played with, whether the turn buttons are drawn
    [InlineData(OnScreenControls.Automatic, InputDevice.Keys, false)]
    [InlineData(OnScreenControls.Automatic, InputDevice.Pointer, true)]
    [InlineData(OnScreenControls.Always, InputDevice.Keys, true)]
    [InlineData(OnScreenControls.Never, InputDevice.Pointer, false)]
    public void The_turn_buttons_show_as_their_mode_says(OnScreenControls mode, InputDevice device, bool drawn)
    {
        var game = TestGame.Create();
        game.Engine.Settings.OnScreenControls = mode;
        game.StartRun();
        var left = game.Engine.ActiveScene.FindByName("Move Left")!.GetComponent<Image>()!;
        Assert.True(game.RunUntil(() => left.GameObject.ActiveInHierarchy, 10f), "the run's controls never came up");
        if (device == InputDevice.Pointer)
        {
            // A tap on the empty middle of the screen.
            game.Engine.Input.PointerDown(0, new Vector2(270, 600));
            game.Frame();
            game.Engine.Input.PointerUp(0, new Vector2(270, 600));
        }
        else
        {
            game.Engine.Input.PressKey(Key.LeftArrow);
            game.Frame();
            game.Engine.Input.ReleaseKey(Key.LeftArrow);
        }
        game.Frames(2);

        Assert.Equal(drawn, left.Color.A > 0f);
        Assert.True(game.Engine.ActiveScene.FindByName("Move Left")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_settings_page_stores_each_change_and_shows_it_again_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("tandem-settings-page-");
        try
        {
            var log = new GameLog();
            var warnings = new List<string>();
            log.AddSink((level, line) =>
            {
                if (level == LogLevel.Warning) warnings.Add(line);
            });
            var game = new HeadlessGame(7, settings: Settings.Load(folder.FullName, log));
            game.ReachMenu();
            Widget<Button>(game, "Settings Button").Click();
            game.Frame();

            Widget<Toggle>(game, "Screen Shake").Click();
            Widget<Toggle>(game, "Reduced Flashing").Click();
            Widget<Toggle>(game, "FPS Readout").Click();
            Widget<Button>(game, "On-screen Controls").Click();
            Widget<Button>(game, "On-screen Controls").Click();
            Widget<Slider>(game, "Music Volume Slider").Value = 0.3f;
            Widget<Slider>(game, "Effects Volume Slider").Value = 0f;
            // A turn key: the button waits, the next key pressed is bound; one the other turn has is refused.
            Widget<Button>(game, "Turn Left Keys 1").Click();
            game.Frame();
            Assert.Equal("PRESS A KEY", Widget<Text>(game, "Turn Left Keys 1 Label").Content);
            game.Engine.Input.KeyNamePressed = "J";
            game.Frame();
            Widget<Button>(game, "Turn Right Keys 2").Click();
            game.Frame();
            game.Engine.Input.KeyNamePressed = "J";
            game.Frame();
            Assert.Equal("J IS ALREADY TURN LEFT", Widget<Text>(game, "Key Message").Content);
            Assert.Equal("D", Widget<Text>(game, "Turn Right Keys 2 Label").Content);
            // The page's changes reach the game at once: the FPS readout shows.
            game.Frame();
            Assert.EndsWith(" FPS", Widget<Text>(game, "FPS Text").Content);
            game.Dispose();

            var again = new HeadlessGame(7, settings: Settings.Load(folder.FullName, log));
            again.ReachMenu();
            Widget<Button>(again, "Settings Button").Click();
            again.Frame();

            Assert.False(Widget<Toggle>(again, "Screen Shake").IsOn);
            Assert.True(Widget<Toggle>(again, "Reduced Flashing").IsOn);
            Assert.True(Widget<Toggle>(again, "FPS Readout").IsOn);
            Assert.False(Widget<Toggle>(again, "Fullscreen").IsOn);
            Assert.Equal("NEVER", Widget<Text>(again, "On-screen Controls Value").Content);
            Assert.Equal(0.3f, Widget<Slider>(again, "Music Volume Slider").Value, 3);
            Assert.Equal(0f, Widget<Slider>(again, "Effects Volume Slider").Value);
            Assert.Equal("J", Widget<Text>(again, "Turn Left Keys 1 Label").Content);
            Assert.Equal("D", Widget<Text>(again, "Turn Right Keys 2 Label").Content);
            Assert.Equal(0.3f, again.Engine.Audio.MusicVolume, 3);
            Assert.Equal(0f, again.Engine.Audio.EffectsVolume);
            Assert.Empty(warnings);
            again.Dispose();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static T Widget<T>(HeadlessGame game, string name) where T : class =>
        game.Engine.ActiveScene.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");
}
