using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Run;

/// <summary>
/// The end of a run: the progress saved at the hit, the high score and the score screen's heading, the screen's fades,
/// the reload to the menu four seconds on, and a game over raised more than once.
/// </summary>
public class GameOverTests
{
    private static readonly Color Ordinary = new(0.18f, 0.18f, 0.18f, 1f);
    // Dark on the score card's white: the deep blue of a new high score, the grey of an ordinary one.
    private static readonly Color Best = Color.FromBytes(28, 112, 156, 255);

    [Fact]
    public void A_hit_saves_the_progress_hides_the_run_s_interface_and_reports_the_score()
    {
        var analytics = new MemoryAnalytics();
        var game = TestGame.Create(stored: s => s.SetInt("TotalCollected", 40), analytics: analytics);
        var gm = game.StartRun();
        game.Seconds(2f);
        // A run that ends in the collect-quest phase saves its progress above 1.
        gm.currentLevel = 3;
        gm.levelProgress = 1.4f;
        gm.xpRequired = 17.25f;
        gm.amountCollected = 12;
        ScoreDetector.Instance!.totalScore = 57f;

        RunBench.Strike(game);

        Assert.Equal(3, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(1.4f, game.Store.GetFloat("LevelProgress"));
        Assert.Equal(17.25f, game.Store.GetFloat("XpRequired"));
        Assert.Equal(52, game.Store.GetInt("TotalCollected"));
        Assert.Equal(57f, gm.endScore);
        Assert.Contains(analytics.Calls, c => c.Event == AnalyticsCall.GameFinished);
        Assert.False(gm.uiParent.ActiveSelf);
        Assert.False(gm.speedFaking.Emitting || gm.speedFaking_2.Emitting || gm.speedFaking_3.Emitting);
        Assert.False(gm.shieldParticle1.GameObject.ActiveSelf || gm.shieldParticle2.GameObject.ActiveSelf);
        Assert.True(gm.deathQuote.Enabled);
        Assert.True(gm.gameOver);
    }

    /// <summary>
    /// The heading compares the score with the stored high score after a higher one has been stored: equal or higher
    /// is a new high score, lower is an ordinary score; a 0 is never a high score, first run or not. The stored value
    /// only ever rises.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, false, 0f, "0")]
    [InlineData(0f, 0f, false, 0f, "0")]
    [InlineData(-1f, 3f, true, 3f, "3")]
    [InlineData(500f, 500f, true, 500f, "500")]
    [InlineData(500f, 499f, false, 500f, "499")]
    [InlineData(500f, 1234f, true, 1234f, "1,234")]
    public void The_score_screen_tells_a_new_high_score_from_an_ordinary_one(float stored, float score, bool best, float after, string shown)
    {
        var game = TestGame.Create(stored: s =>
        {
            if (stored >= 0f) s.SetFloat("Highscore", stored);
        });
        var gm = game.StartRun();
        game.Seconds(1f);
        ScoreDetector.Instance!.totalScore = score;

        RunBench.Strike(game);
        var hit = game.Engine.Time.Time;

        Assert.Equal(after, game.Store.GetFloat("Highscore"));
        Assert.Equal(stored >= 0f || score > 0f, game.Store.HasKey("Highscore"));
        Assert.Equal(after, GameManager.highScore);
        Assert.True(gm.newScoreUI.GameObject.ActiveSelf);
        Assert.Equal(best ? "NEW HIGHSCORE" : "SCORE", gm.newScoreUI.Content);
        Assert.Equal(shown, gm.newScoreUItext.Content);

        // Both texts come up over 0.3 s, hold 2.9 s, and fade out over 0.6 s just before the reload.
        var heading = best ? Best : Ordinary;
        var number = best ? Best : Ordinary;
        game.Seconds(0.15f);
        AssertShade(heading, 0.5f, gm.newScoreUI.Color, 0.15f);
        AssertShade(number, 0.5f, gm.newScoreUItext.Color, 0.15f);
        game.Seconds(1.85f);
        AssertShade(heading, 1f, gm.newScoreUI.Color);
        AssertShade(number, 1f, gm.newScoreUItext.Color);
        game.RunUntil(() => game.Engine.Time.Time - hit >= 3.5, 3f);
        AssertShade(heading, 1f - (3.5f - 3.2f) / 0.6f, gm.newScoreUI.Color, 0.1f);
        Assert.Same(gm, game.Game);
    }

    [Fact]
    public void Four_seconds_after_the_hit_the_scene_reloads_to_a_fresh_menu()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        var gm = game.StartRun();
        game.Seconds(1f);
        ScoreDetector.Instance!.totalScore = 2500f;
        RunBench.Strike(game);
        var hit = game.Engine.Time.Time;

        game.RunUntil(() => game.Engine.Time.Time - hit >= 3.95, 5f);
        Assert.Same(gm, game.Game);
        game.Seconds(0.1f);

        var menu = game.Game!;
        Assert.NotSame(gm, menu);
        Assert.False(menu.gameStarted);
        Assert.False(menu.gameOver);
        Assert.True(menu.mainMenuUI.ActiveSelf);
        Assert.Equal("2,500", menu.highscoreText.Content);
        Assert.Equal(0f, ScoreDetector.Instance!.totalScore);
        Assert.Equal(0, ObstacleManager.Instance!.startCheck);
    }

    /// <summary>
    /// A bar across the pair touches several body parts in one step: the first touch is the run's one game over and
    /// reports the score once. A later call still starts its own game over (and saves a higher score), and the
    /// first one's reload ends them all.
    /// </summary>
    [Fact]
    public void A_strike_is_one_game_over_a_further_call_starts_another_and_the_first_reload_ends_them_all()
    {
        var analytics = new MemoryAnalytics();
        var game = TestGame.Create(stored: s => s.SetFloat("Highscore", 500f), analytics: analytics);
        var gm = game.StartRun();
        var trace = new SpawnTrace(game);
        game.Seconds(1f);
        ScoreDetector.Instance!.totalScore = 100f;

        // The bar meets several body parts in one step; only the first touch ends the run.
        RunBench.Strike(game);
        game.Seconds(0.5f);
        var hit = trace.Events.First(e => e.Name == nameof(CharCollison.OnCollision)).Time;
        Assert.Equal(1, trace.Raised(nameof(CharCollison.OnCollision)));
        Assert.Single(trace.Sequences, s => s.Name == "GameOverState");
        Assert.Single(trace.Sequences, s => s.Name == "NewScoreUI");
        Assert.Equal(1, analytics.Count(AnalyticsCall.GameFinished));
        Assert.Equal("SCORE", gm.newScoreUI.Content);
        var hits = 1;

        game.Seconds(1f);
        ScoreDetector.Instance!.totalScore = 800f;
        gm.GameOver("Char1_fys");
        Assert.Equal(800f, game.Store.GetFloat("Highscore"));
        Assert.Equal("NEW HIGHSCORE", gm.newScoreUI.Content);
        Assert.Equal(hits + 1, analytics.Count(AnalyticsCall.GameFinished));

        var loads = 0;
        void Loaded(Scene _) => loads++;
        game.Engine.SceneLoaded += Loaded;
        game.RunUntil(() => loads > 0, 5f);
        Assert.InRange(game.Engine.Time.Time - hit, 4.0 - 1e-3, 4.0 + 2 * game.FrameTime);
        game.Seconds(1.5f);
        game.Engine.SceneLoaded -= Loaded;
        Assert.Equal(1, loads);
    }

    /// <summary>A shield bought in the run is paid at once from the stored total; the game over adds the run's items to what is left.</summary>
    [Fact]
    public void The_saved_total_after_a_shield_purchase_is_the_reduced_total_plus_the_run_s_items()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TotalCollected", 200));
        var gm = game.StartRun();
        game.Seconds(2f);

        gm.ActivateShield();
        Assert.True(gm.shieldActive);
        Assert.Equal(50, game.Store.GetInt("TotalCollected"));
        foreach (var path in new[] { "Prefabs/Collectables/Collectable_2", "Prefabs/Collectables/Collectable_Big" })
        {
            RunBench.Lay(game, path, RunBench.Detector(game, 1));
            game.Frame();
        }
        Assert.Equal(6, gm.amountCollected);

        // The first bar may break on the shield; the next one ends the run.
        for (var tries = 0; tries < 3 && !gm.gameOver; tries++)
        {
            var bar = game.Engine.Resources.Load<Template>("Prefabs/Obstacles/Obstacle_Big_1")!;
            game.Engine.ActiveScene.Instantiate(bar, Vector3.Zero, RotatorManager.Instance!.Transform.Rotation);
            game.RunUntil(() => gm.gameOver, 1f);
        }

        Assert.True(gm.gameOver);
        Assert.Equal(56, game.Store.GetInt("TotalCollected"));
    }

    private static void AssertShade(Color colour, float alpha, Color actual, float tolerance = 0.03f)
    {
        Assert.Equal(colour.R, actual.R, 3);
        Assert.Equal(colour.G, actual.G, 3);
        Assert.Equal(colour.B, actual.B, 3);
        Assert.InRange(actual.A, alpha - tolerance, alpha + tolerance);
    }
}
