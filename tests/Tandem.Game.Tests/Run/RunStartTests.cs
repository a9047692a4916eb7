/*
 * Drives a simulated game from its first scene to a started run and checks the state each stage
 * leaves behind. Each test builds its own game with TestGame.Create, advances it with ReachMenu or
 * StartRun, and steps time with Seconds or Frame between assertions. Results are read from the
 * GameManager's fields, the game's key store and an in-memory analytics recorder.
 */
namespace Tandem.Game.Tests.Run;

/// <summary>From the boot scene through the menu to a running game, the way a player gets there.</summary>
public class RunStartTests
{
    [Fact]
    public void The_boot_scene_starts_analytics_and_loads_the_game_after_four_seconds()
    {
        var analytics = new MemoryAnalytics();
        var game = TestGame.Create(analytics: analytics);

        Assert.Equal(GameSetup.BootScene, game.SceneName);
        // Two checks bracket the four-second change: at 3.9 s the boot scene must still be up, at
        // 4.1 s it must be gone. No exact frame is assumed.
        game.Seconds(3.9f);
        Assert.Equal(GameSetup.BootScene, game.SceneName);
        game.Seconds(0.2f);
        Assert.Equal(GameSetup.GameScene, game.SceneName);
        Assert.Equal(1, analytics.Count(AnalyticsCall.Initialize));
    }

    [Fact]
    public void The_start_button_fades_in_and_takes_presses_after_half_a_second()
    {
        var game = TestGame.Create();
        var gm = game.ReachMenu();

        Assert.False(gm.startButton.Interactable);
        game.Seconds(0.45f);
        Assert.False(gm.startButton.Interactable);
        game.Seconds(0.1f);
        Assert.True(gm.startButton.Interactable);
        // Now 2.15 s after the menu was reached, the text has settled on its final colour, whose
        // last component is 215 and not 255.
        game.Seconds(1.6f);
        Assert.Equal(Color.FromBytes(48, 46, 46, 215), gm.startText.Color);
    }

    [Fact]
    public void Pressing_start_begins_the_run()
    {
        var analytics = new MemoryAnalytics();
        var game = TestGame.Create(analytics: analytics);
        var begins = 0;
        void Count() => begins++;
        // The event is static, so a handler left on it would outlive this test and count runs
        // started by others. The finally block removes it even when an assertion fails.
        GameManager.OnGameBegins += Count;
        try
        {
            var gm = game.StartRun();

            Assert.Equal(1, begins);
            Assert.Equal(1, analytics.Count(AnalyticsCall.GameStarted));
            Assert.True(gm.gameStarted);
            Assert.False(gm.gameOver);
            Assert.False(gm.mainMenuUI.ActiveSelf);
            Assert.False(gm.highscoreText.Enabled);
            Assert.False(gm.startButton.GameObject.ActiveSelf);
            Assert.True(gm.charRenderer1.Enabled && gm.charRenderer2.Enabled && gm.heart1.Enabled && gm.heart2.Enabled);
            Assert.True(gm.shieldParticle1.GameObject.ActiveSelf);
            Assert.Equal(new Color(0.26f, 0.69f, 0.89f, 1f), gm.shieldParticle1.StartColor);
            Assert.Equal("Cam_OnStart_Anim_1", gm.camAnimation.PlayingClip);
            Assert.Equal(1, game.Store.GetInt("SessionCount"));
            Assert.Equal(1, game.Count("1"));

            // The in-run interface comes 1.5 s after the start, not before.
            game.Seconds(1.4f);
            Assert.False(gm.uiParent.ActiveSelf);
            game.Seconds(0.15f);
            Assert.True(gm.uiParent.ActiveSelf);
            // Still one after another 1.55 s: showing the interface must not raise the event
            // again.
            Assert.Equal(1, begins);
        }
        finally
        {
            GameManager.OnGameBegins -= Count;
        }
    }

    [Fact]
    public void Session_count_counts_run_starts_and_a_restart_saves_nothing_else()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        // Non-zero progress is planted so that the missing keys below show that the restart wrote
        // nothing, and not merely that there was nothing to write.
        gm.amountCollected = 40;
        gm.levelProgress = 0.7f;
        game.Seconds(2f);

        gm.RestartButtonPressed();
        game.Frame();
        var second = game.StartRun();

        Assert.NotSame(gm, second);
        Assert.Equal(2, game.Store.GetInt("SessionCount"));
        Assert.False(game.Store.HasKey("TotalCollected"));
        Assert.False(game.Store.HasKey("LevelProgress"));
        Assert.Equal(0f, second.levelProgress);
    }

    [Fact]
    public void The_speed_progression_starts_in_the_run_s_first_frame()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();

        Assert.Equal(1, gm.currentLvlNumb);
        // Tier one climbs from 5 to 20 in 120 s, on average 0.125 a second, so a run in its first
        // frame stays well inside the 0.1 allowed.
        Assert.InRange(gm.gameSpeed, 5f, 5.1f);
        Assert.InRange(gm.spawnTime, 2.49f, 2.5f);
    }
}
