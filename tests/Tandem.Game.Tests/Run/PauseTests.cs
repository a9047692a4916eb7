namespace Tandem.Game.Tests.Run;

/// <summary>Pause stops game time; resume ramps it back over 100 frames whatever their length.</summary>
public class PauseTests
{
    [Fact]
    public void Pause_stops_time_and_resume_takes_a_hundred_frames()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(2f);

        gm.pauseButtonMain.Click();
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.False(gm.pauseButton.Enabled);
        Assert.True(gm.playButton.Enabled);
        var speed = gm.gameSpeed;
        game.Seconds(3f);
        Assert.Equal(speed, gm.gameSpeed);

        gm.PauseGame();
        Assert.True(gm.pauseButton.Enabled);
        Assert.False(gm.playButton.Enabled);
        Assert.Equal(0.01f, game.Engine.Time.TimeScale, 5);
        game.Frames(98);
        Assert.Equal(0.99f, game.Engine.Time.TimeScale, 4);
        game.Frame();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pressing_pause_while_resuming_starts_another_resume_instead_of_pausing()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(2f);
        gm.PauseGame();
        gm.PauseGame();
        game.Frames(30);

        gm.PauseGame();

        Assert.NotEqual(0f, game.Engine.Time.TimeScale);
        Assert.True(gm.pauseButton.Enabled);
        game.Frames(100);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_pause_control_is_hidden_for_the_first_second_of_game_time_after_a_resume()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(2f);
        gm.PauseGame();
        game.Frames(10);
        gm.PauseGame();

        Assert.False(gm.pauseButtonMain.GameObject.ActiveSelf);
        Assert.False(gm.pauseButtonMain.Interactable);
        // Game time runs slowly while the scale climbs: 100 frames of ramp give only about 0.84 s of it.
        game.Frames(100);
        Assert.False(gm.pauseButtonMain.GameObject.ActiveSelf);
        game.Seconds(0.3f);
        Assert.True(gm.pauseButtonMain.GameObject.ActiveSelf);
        Assert.True(gm.pauseButtonMain.Interactable);
    }

    /// <summary>A restart reached while paused, or in the middle of a resume, reloads a scene that runs.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_restart_from_pause_leaves_the_time_scale_at_one_and_the_next_run_plays(int resumeFrames)
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(1f);
        gm.PauseGame();
        if (resumeFrames > 0)
        {
            gm.PauseGame();
            game.Frames(resumeFrames);
        }
        gm.RestartButtonPressed();
        game.Frame();

        Assert.NotSame(gm, game.Game);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        var next = game.StartRun();
        game.Seconds(2f);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(next.TierProgress > 0f);
        Assert.True(next.gameStarted);
    }

    /// <summary>
    /// Escape, P and the window losing focus stop the game in the very frame, whenever a run is on: running, in the
    /// resume's ramp, or in the second after it while the on-screen control hides. The control is back at once.
    /// </summary>
    [Theory]
    [InlineData(false, -1)]
    [InlineData(false, 1)]
    [InlineData(false, 50)]
    [InlineData(false, 105)]
    [InlineData(true, -1)]
    [InlineData(true, 50)]
    [InlineData(true, 105)]
    public void The_desktop_pause_always_stops_the_game_at_once(bool focusLost, int resumeFrames)
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        var input = game.Engine.Input;
        game.Seconds(2f);
        if (resumeFrames >= 0)
        {
            gm.PauseGame();
            game.Frames(5);
            gm.PauseGame();
            game.Frames(resumeFrames);
        }

        if (focusLost) input.FocusLost = true;
        else input.PressKey(Key.Pause);
        game.Frame();
        input.ReleaseKey(Key.Pause);

        Assert.Equal(0f, game.Engine.Time.TimeScale);
        var speed = gm.gameSpeed;
        game.Seconds(3f);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(speed, gm.gameSpeed);
        Assert.True(gm.pauseButtonMain.GameObject.ActiveSelf && gm.pauseButtonMain.Interactable);
        Assert.True(gm.playButton.Enabled);
        Assert.False(gm.pauseButton.Enabled);

        // The same key resumes, by the pause control's own ramp.
        input.PressKey(Key.Pause);
        game.Frame();
        input.ReleaseKey(Key.Pause);
        Assert.InRange(game.Engine.Time.TimeScale, 0.005f, 0.05f);
        game.Frames(100);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void On_the_menu_the_pause_keys_do_nothing()
    {
        var game = TestGame.Create();
        game.ReachMenu();
        game.Engine.Input.PressKey(Key.Pause);
        game.Engine.Input.FocusLost = true;
        game.Frame();
        game.Engine.Input.ReleaseKey(Key.Pause);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
