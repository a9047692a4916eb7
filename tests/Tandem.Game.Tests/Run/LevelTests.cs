using Tandem.Engine.Animation;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Run;

/// <summary>
/// The player's level: items fill the experience bar, a full bar opens the collect quest, the quest's last item
/// raises the level at once and for this run only once, and what was reached is there again in the next run.
/// </summary>
public class LevelTests
{
    [Fact]
    public void A_new_player_fills_the_bar_with_fifteen_items_and_levels_up_on_the_eighth_quest_item()
    {
        var (game, gm, _) = RunBench.Held();

        for (var i = 0; i < 15; i++) RunMoves.Collect(game, RunMoves.Small);
        Assert.Equal(1f, gm.levelProgress);
        Assert.Equal(1f, gm.LevelProgressBarRun.FillAmount);
        Assert.False(gm.progressBar_Secondary.ActiveSelf);
        Assert.Equal(0, gm.tempCollectQuest);

        // The sixteenth carries the bar over and is the quest's first item.
        RunMoves.Collect(game, RunMoves.Small);
        Assert.True(gm.levelProgress > 1f);
        Assert.True(gm.progressBar_Secondary.ActiveSelf);
        Assert.Equal(1, gm.tempCollectQuest);
        Assert.Equal("1/8", gm.progressBar_Secondary_text.Content);
        Assert.Equal(1f / 8f, gm.progressBar_Secondary_fill.FillAmount);
        var quest = gm.levelProgress;

        for (var i = 0; i < 6; i++) RunMoves.Collect(game, RunMoves.Small);
        Assert.Equal(quest, gm.levelProgress);
        Assert.Equal("7/8", gm.progressBar_Secondary_text.Content);
        Assert.Equal(1, gm.currentLevel);
        Assert.False(game.Store.HasKey("CurrentLevel"));

        RunMoves.Collect(game, RunMoves.Small);
        Assert.True(gm.levelUpComplete);
        Assert.Equal(2, gm.currentLevel);
        Assert.Equal(17.25f, gm.xpRequired, 4);
        Assert.Equal(0f, gm.levelProgress);
        Assert.Equal(0, gm.tempCollectQuest);
        Assert.Equal("0/8", gm.progressBar_Secondary_text.Content);
        Assert.Equal(0f, gm.progressBar_Secondary_fill.FillAmount);
        Assert.Equal(0f, gm.LevelProgressBarRun.FillAmount);
        Assert.False(gm.progressBar_Secondary.ActiveSelf);
        Assert.False(gm.progressBar_Primary.ActiveSelf);
        Assert.Equal("Level 2", gm.currentLevelTextRun.Content);
        Assert.Equal("X2", gm.scoreMultiplierText.Content);
        // The menu's level is left as it was until the next scene load.
        Assert.Equal("Level 1", gm.currentLevelText.Content);
        Assert.Equal("LEVEL  2  OF THE VOID", gm.levelUp_CompleteText.Content);
        Assert.True(gm.levelUp_CompleteText.GameObject.ActiveSelf);
        Assert.Equal("BannerIn", gm.levelUp_CompleteText.GameObject.GetComponent<AnimationPlayer>()!.PlayingClip);

        // Stored at once, before any game over.
        Assert.Equal(2, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(0f, game.Store.GetFloat("LevelProgress"));
        Assert.Equal(17.25f, game.Store.GetFloat("XpRequired"), 4);
        Assert.False(gm.gameOver);
    }

    /// <summary>
    /// The controller hears a collect before the score counter does, so the quest's last item already scores at the
    /// new level; the items after it still count and score, but the level is done for this run.
    /// </summary>
    [Fact]
    public void The_quest_s_last_item_scores_at_the_new_level_and_later_items_only_count()
    {
        var (game, gm, _) = RunBench.Held();
        var score = ScoreDetector.Instance!;

        for (var i = 0; i < 22; i++) RunMoves.Collect(game, RunMoves.Small);
        Assert.Equal(22 * 3f, score.totalScore);

        RunMoves.Collect(game, RunMoves.Small);
        Assert.Equal(2, gm.currentLevel);
        Assert.Equal(22 * 3f + 3f * 2, score.totalScore);

        for (var i = 0; i < 30; i++) RunMoves.Collect(game, i % 2 == 0 ? RunMoves.Small : RunMoves.Big);
        Assert.Equal(2, gm.currentLevel);
        Assert.Equal(0f, gm.levelProgress);
        Assert.Equal(0, gm.tempCollectQuest);
        Assert.False(gm.progressBar_Secondary.ActiveSelf);
        Assert.Equal(23 + 15 * 1 + 15 * 5, gm.amountCollected);
        Assert.Equal("113", gm.amountCollected_text.Content);
        Assert.Equal(22 * 3f + 3f * 2 + (15 * 3f + 15 * 25f) * 2, score.totalScore);
        Assert.Equal(2, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(17.25f, game.Store.GetFloat("XpRequired"), 4);
    }

    /// <summary>
    /// Each level needs 15 % more items: the bar is full after the count that first reaches 1, the next item opens the
    /// quest, and the quest (8 plus the stored level) ends on its last item with the requirement raised again.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 16, 8, 15f, 2)]
    [InlineData(1, 15f, 16, 9, 15f, 2)]
    [InlineData(2, 17.25f, 18, 10, 17.25f, 3)]
    [InlineData(3, 19.8375f, 20, 11, 19.8375f, 4)]
    [InlineData(4, 22.813125f, 23, 12, 22.813125f, 5)]
    public void Each_level_asks_fifteen_percent_more_and_a_quest_of_eight_plus_the_level(
        int storedLevel, float storedXp, int opensOn, int quest, float xp, int next)
    {
        var (_, gm, _) = RunBench.Held(stored: s =>
        {
            s.SetInt("CurrentLevel", storedLevel);
            s.SetFloat("XpRequired", storedXp);
        });
        Assert.Equal(xp, gm.xpRequired);
        Assert.Equal(quest, gm.collectQuest);

        for (var i = 1; i < opensOn; i++) gm.Collected();
        Assert.True(gm.levelProgress <= 1f);
        Assert.Equal(0, gm.tempCollectQuest);
        gm.Collected();
        Assert.True(gm.levelProgress > 1f);
        Assert.Equal(1, gm.tempCollectQuest);

        for (var i = 1; i < quest - 1; i++) gm.Collected();
        Assert.False(gm.levelUpComplete);
        Assert.Equal($"{quest - 1}/{quest}", gm.progressBar_Secondary_text.Content);
        gm.Collected();

        Assert.Equal(next, gm.currentLevel);
        Assert.Equal(xp * 1.15f, gm.xpRequired, 3);
        Assert.Equal($"LEVEL  {next}  OF THE VOID", gm.levelUp_CompleteText.Content);
        Assert.Equal($"X{next}", gm.scoreMultiplierText.Content);
        Assert.Equal(opensOn + quest - 1, gm.amountCollected);
    }

    [Fact]
    public void A_run_that_ends_in_the_quest_starts_the_next_one_in_the_quest_at_zero()
    {
        var (game, gm, _) = RunBench.Held();
        for (var i = 0; i < 22; i++) RunMoves.Collect(game, RunMoves.Small);
        Assert.Equal("7/8", gm.progressBar_Secondary_text.Content);
        var progress = gm.levelProgress;

        RunBench.Strike(game);
        Assert.Equal(1, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(progress, game.Store.GetFloat("LevelProgress"));
        Assert.Equal(15f, game.Store.GetFloat("XpRequired"));
        Assert.Equal(22, game.Store.GetInt("TotalCollected"));

        game.Seconds(4.1f);
        var next = game.StartRun();
        Assert.NotSame(gm, next);
        // The new player's level 1 is stored now, so the quest is 8 + 1 long.
        Assert.Equal(9, next.collectQuest);
        Assert.Equal(progress, next.levelProgress);
        Assert.True(next.progressBar_Secondary.ActiveSelf);
        Assert.Equal("0/9", next.progressBar_Secondary_text.Content);
        Assert.Equal(0f, next.progressBar_Secondary_fill.FillAmount);

        RunMoves.Collect(game, RunMoves.Big);
        Assert.Equal(progress, next.levelProgress);
        Assert.Equal("1/9", next.progressBar_Secondary_text.Content);
        Assert.Equal(5, next.amountCollected);
    }

    /// <summary>A big item is one step of experience like a small one; only its count and its score are larger.</summary>
    [Theory]
    [InlineData(RunMoves.Small, 1, 1, 3f)]
    [InlineData(RunMoves.Big, 1, 5, 25f)]
    [InlineData(RunMoves.Small, 3, 1, 9f)]
    [InlineData(RunMoves.Big, 3, 5, 75f)]
    public void A_big_item_counts_one_step_and_five_items(string path, int level, int counted, float scored)
    {
        var (game, gm, _) = RunBench.Held(stored: s => s.SetInt("CurrentLevel", level));
        var pulse = gm.amountCollected_text.GameObject.GetComponent<AnimationPlayer>()!;

        RunMoves.Collect(game, path, character: 2);

        Assert.Equal(1f / 15f, gm.levelProgress);
        Assert.Equal(1f / 15f, gm.LevelProgressBarRun.FillAmount);
        Assert.Equal(counted, gm.amountCollected);
        Assert.Equal(counted.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.amountCollected_text.Content);
        Assert.Equal(scored, ScoreDetector.Instance!.totalScore);
        Assert.Equal(path == RunMoves.Big, pulse.IsPlaying);
    }
}

/// <summary>What a player does in a run, done honestly: a pick-up laid on a character until it is taken, an obstacle sent past the pair.</summary>
internal static class RunMoves
{
    public const string Small = "Prefabs/Collectables/Collectable_2";
    public const string Big = "Prefabs/Collectables/Collectable_Big";
    public const string Boost = "Prefabs/Collectables/Collectable_Boost_1";

    /// <summary>Lays the pick-up on character 1 or 2's collect detector and steps until the detector has taken it.</summary>
    public static void Collect(HeadlessGame game, string path, int character = 1)
    {
        var item = RunBench.Lay(game, path, RunBench.Detector(game, character));
        if (!game.RunUntil(() => item.IsDestroyed, 0.2f)) throw new InvalidOperationException($"{path} was never taken.");
    }

    /// <summary>Lays a block over the pair, on the axis where nothing of the pair reaches, and steps until it has been scored.</summary>
    public static void Pass(HeadlessGame game)
    {
        var passed = 0;
        void Count() => passed++;
        ScoreDetector.OnCollided += Count;
        try
        {
            RunBench.Lay(game, "Prefabs/Obstacles/Obstacle_1", new Vector3(0, 2.5f, 0));
            if (!game.RunUntil(() => passed > 0, 1f)) throw new InvalidOperationException("The block never passed the score trigger.");
        }
        finally
        {
            ScoreDetector.OnCollided -= Count;
        }
    }
}
