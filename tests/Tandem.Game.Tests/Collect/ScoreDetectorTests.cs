using Tandem.Engine.Animation;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Collect;

/// <summary>
/// The score behind the pair: collects times the level, a passed obstacle's score times the level and its removal two
/// seconds on, missed pick-ups, and the trickle while a boost lasts.
/// </summary>
public class ScoreDetectorTests
{
    private const string Small = "Prefabs/Collectables/Collectable_2";
    private const string Big = "Prefabs/Collectables/Collectable_Big";
    private const string Boost = "Prefabs/Collectables/Collectable_Boost_1";

    /// <summary>The score slab's height: what is laid here enters it in the next physics step.</summary>
    private static readonly Vector3 Slab = new(0, 3f, 0);

    [Theory]
    [InlineData(1, "31")]
    [InlineData(4, "124")]
    public void Two_small_and_one_big_pick_up_score_their_values_times_the_level(int level, string shown)
    {
        var (game, _, trace) = RunBench.Held(stored: s => s.SetInt("CurrentLevel", level));
        var score = ScoreDetector.Instance!;

        foreach (var (path, character) in new[] { (Small, 1), (Small, 2), (Big, 1) })
        {
            RunBench.Lay(game, path, RunBench.Detector(game, character));
            game.Frame();
        }

        Assert.Equal(31f * level, score.totalScore);
        Assert.Equal(shown, score.scoreText!.Content);
        Assert.Equal(0, trace.Raised(nameof(ScoreDetector.OnCollided)));
    }

    /// <summary>
    /// An obstacle reaching the slab scores once (its parts, tagged alike but without a controller, add nothing),
    /// raises the pass event once, makes the score text jump, and is removed two seconds later.
    /// </summary>
    [Theory]
    [InlineData("Obstacle_1")]
    [InlineData("Obstacle_Big_Rot_1")]
    [InlineData("Obstacle_Big_2")]
    [InlineData("Obstacle_Big_Ring_1")]
    public void A_passed_obstacle_scores_its_value_times_the_level_once_and_goes_two_seconds_later(string name)
    {
        const int level = 3;
        var (game, _, trace) = RunBench.Held(stored: s => s.SetInt("CurrentLevel", level));
        var score = ScoreDetector.Instance!;
        var obstacle = RunBench.Lay(game, "Prefabs/Obstacles/" + name, Slab);
        var worth = obstacle.GetComponent<ObstacleController>()!.obstacleScore;

        game.Frame();
        var passed = game.Engine.Time.Time;
        Assert.Equal(1, trace.Raised(nameof(ScoreDetector.OnCollided)));
        Assert.Equal(worth * level, score.totalScore);
        Assert.Equal((worth * level).ToString(System.Globalization.CultureInfo.InvariantCulture), score.scoreText!.Content);
        Assert.True(score.scoreText.GameObject.GetComponent<AnimationPlayer>()!.IsPlaying);

        Assert.True(game.RunUntil(() => obstacle.IsDestroyed, 3f));
        Assert.InRange(game.Engine.Time.Time - passed, 2.0 - 1e-3, 2.0 + 2 * game.FrameTime);
        Assert.Equal(1, trace.Raised(nameof(ScoreDetector.OnCollided)));
        Assert.Equal(worth * level, score.totalScore);
    }

    /// <summary>Missed small and boost pick-ups are removed two seconds after they reach the slab; a big one flies on.</summary>
    [Theory]
    [InlineData(Small, true)]
    [InlineData(Boost, true)]
    [InlineData(Big, false)]
    public void A_missed_pick_up_scores_nothing_and_only_small_and_boost_ones_are_removed(string path, bool removed)
    {
        var (game, _, trace) = RunBench.Held();
        var score = ScoreDetector.Instance!;
        var item = RunBench.Lay(game, path, Slab);

        game.Seconds(1.9f);
        Assert.False(item.IsDestroyed);
        game.Seconds(0.2f);

        Assert.Equal(removed, item.IsDestroyed);
        Assert.Equal(0f, score.totalScore);
        Assert.Equal(0, trace.Raised(nameof(ScoreDetector.OnCollided)));
    }

    /// <summary>
    /// A boost at level 2 adds the level twenty times a second from the moment it is taken (so the run's controller has
    /// already set the boost flag when the score hears the pick-up) until the flag drops.
    /// </summary>
    [Fact]
    public void A_boost_adds_the_level_twenty_times_a_second_while_it_lasts()
    {
        var (game, gm, _) = RunBench.Held(stored: s => s.SetInt("CurrentLevel", 2));
        var score = ScoreDetector.Instance!;

        RunBench.Lay(game, Boost, RunBench.Detector(game, 1));
        game.Frame();
        Assert.True(gm.boostOngoing);
        Assert.Equal(2f, score.totalScore);

        game.Seconds(3f);
        Assert.InRange(score.totalScore, 2f * 60, 2f * 62);

        // The boost ends only when an obstacle passes after its time; here the flag is dropped by hand.
        gm.boostOngoing = false;
        game.Frames(3);
        var final = score.totalScore;
        game.Seconds(1f);
        Assert.Equal(final, score.totalScore);
    }
}
