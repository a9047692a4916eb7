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

    [Fact]
    public void The_time_scale_survives_a_restart_from_pause()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        gm.PauseGame();
        gm.RestartButtonPressed();
        game.Frame();

        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.NotSame(gm, game.Game);
    }
}
