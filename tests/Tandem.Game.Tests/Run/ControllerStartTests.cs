/*
 * Checks the state of the menu before any run begins. Each test creates a game over an empty store
 * or one filled through the stored callback, advances it with ReachMenu, then reads the
 * controller's fields and the texts and bars derived from them. The callback has to set its keys
 * at creation, because the controller takes them up on the way to the menu.
 */
namespace Tandem.Game.Tests.Run;

/// <summary>What the menu shows and the controller holds when the game scene starts, from what the store keeps.</summary>
public class ControllerStartTests
{
    [Fact]
    public void An_empty_store_starts_a_fresh_player_at_level_one()
    {
        var game = TestGame.Create();
        var gm = game.ReachMenu();

        Assert.Equal(1, gm.currentLevel);
        Assert.Equal(15f, gm.xpRequired);
        Assert.Equal(8, gm.collectQuest);
        // With no level stored the level reads 1 but adds nothing: both progressions are 0 and the
        // quest is 8. A stored level of 1 gives 1 / 4.5, 0.0075 and 9 instead.
        Assert.Equal(0f, gm.progressMultiplier);
        Assert.Equal(0f, gm.spawnTimeProgression);
        Assert.Equal("Level 1", gm.currentLevelText.Content);
        Assert.Equal("Level 1", gm.currentLevelTextRun.Content);
        Assert.Equal("X1", gm.scoreMultiplierText.Content);
        Assert.Equal("0/8", gm.progressBar_Secondary_text.Content);
        Assert.Equal("0", gm.highscoreText.Content);
        Assert.Equal("0", gm.collectedText.Content);
        Assert.Equal("150", gm.shieldPriceUI.Content);
        Assert.Equal(1, game.Count("highscore: 0"));

        // The menu is up; the characters and the in-run interface wait for the start.
        Assert.True(gm.mainMenuUI.ActiveInHierarchy);
        Assert.False(gm.uiParent.ActiveSelf);
        Assert.False(gm.charRenderer1.Enabled);
        Assert.False(gm.heart2.Enabled);
        Assert.False(gm.restartButton.GameObject.ActiveSelf);
        Assert.True(gm.pauseButton.Enabled);
        Assert.False(gm.playButton.Enabled);
        Assert.False(gm.deathQuote.Enabled);
        Assert.False(gm.shieldParticle1.GameObject.ActiveSelf);
        Assert.True(gm.speedFaking.Emitting);
        Assert.False(gm.boostEffect_1.Emitting);
        // Checked last, so it covers everything logged on the way to the menu.
        Assert.DoesNotContain(game.LogLines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Up to level 49 the multiplier is level / 4.5 and the spawn cut level * 0.0075, about 10.89
    /// and 0.3675 at 49. From 50 on both stay at 15 and 0.4, while the quest keeps growing as level
    /// + 8: 58 at 50, 59 at 51.
    /// </summary>
    [Theory]
    [InlineData(49, 49 / 4.5f, 49 * 0.0075f, 57)]
    [InlineData(50, 15f, 0.4f, 58)]
    [InlineData(51, 15f, 0.4f, 59)]
    [InlineData(1, 1 / 4.5f, 0.0075f, 9)]
    public void The_stored_level_shortens_tiers_and_lengthens_the_quest(int level, float multiplier, float spawnCut, int quest)
    {
        var game = TestGame.Create(stored: s => s.SetInt("CurrentLevel", level));
        var gm = game.ReachMenu();

        Assert.Equal(level, gm.currentLevel);
        Assert.Equal(multiplier, gm.progressMultiplier, 5);
        Assert.Equal(spawnCut, gm.spawnTimeProgression, 6);
        Assert.Equal(quest, gm.collectQuest);
        Assert.Equal($"Level {level}", gm.currentLevelText.Content);
        Assert.Equal($"X{level}", gm.scoreMultiplierText.Content);
        Assert.Equal($"0/{quest}", gm.progressBar_Secondary_text.Content);
    }

    [Fact]
    public void Stored_progress_fills_the_bars_and_the_high_score_is_grouped()
    {
        var game = TestGame.Create(stored: s =>
        {
            // CurrentLevel is left unset, so these keys are shown to load without a stored level.
            s.SetFloat("Highscore", 1234567f);
            s.SetInt("TotalCollected", 321);
            s.SetFloat("LevelProgress", 0.4f);
            s.SetFloat("XpRequired", 17.25f);
        });
        var gm = game.ReachMenu();

        Assert.Equal("1,234,567", gm.highscoreText.Content);
        Assert.Equal("321", gm.collectedText.Content);
        Assert.Equal(321, gm.startCollected);
        // Compared exactly: the stored fraction reaches both bars unchanged.
        Assert.Equal(0.4f, gm.levelProgressBar.FillAmount);
        Assert.Equal(0.4f, gm.LevelProgressBarRun.FillAmount);
        Assert.Equal(17.25f, gm.xpRequired);
        // This field is static and outlives a single game, so the check shows that this start
        // replaced whatever an earlier one left.
        Assert.Equal(1234567f, GameManager.highScore);
        // The same number is grouped on the menu but plain in the log line.
        Assert.Equal(1, game.Count("highscore: 1234567"));
    }
}
