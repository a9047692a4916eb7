using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Collect;

/// <summary>A pick-up in flight: pulled into a character within reach, harder during a boost, and gone at any hit.</summary>
public class CollectableTests
{
    private const string Small = "Prefabs/Collectables/Collectable_2";

    /// <summary>
    /// A small pick-up held two units below the first character's detector (the tunnel stands still): out of reach
    /// normally; during a boost the reach is 2.5 and the pull 45 a second, and both stay with it after the boost.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void During_a_boost_the_pull_reaches_further_and_faster_for_the_rest_of_the_pick_up_s_life(bool boost)
    {
        var (game, gm, trace) = RunBench.Held();
        var target = RunBench.Detector(game, 1);
        HoldStill(gm, boost);
        var item = RunBench.Lay(game, Small, target - new Vector3(0, 2f, 0));
        var pick = item.GetComponent<CollectableController>()!;

        game.Frame();
        // The boost flag counts at the pick-up's first update and is dropped straight after.
        HoldStill(gm, boost: false);
        var distance = Vector3.Distance(item.Transform.Position, target);

        if (boost)
        {
            Assert.Equal(2f - 45f * game.FrameTime, distance, 3);
            Assert.True(item.Transform.LocalScale.X < 0.9f);
        }
        else
        {
            Assert.Equal(2f, distance, 3);
            Assert.Equal(Vector3.One, item.Transform.LocalScale);
        }
        Assert.Equal(boost ? 2.5f : 1f, pick.minDistChar);
        Assert.Equal(boost ? 45f : 5.5f, pick.suckSpeed);

        for (var i = 0; i < 20; i++)
        {
            HoldStill(gm, boost: false);
            game.Frame();
        }
        Assert.Equal(boost, item.IsDestroyed);
        Assert.Equal(boost ? 1 : 0, trace.Raised(nameof(CollectDetector.OnCollect)));
    }

    [Fact]
    public void A_hit_removes_every_pick_up_in_flight_and_one_laid_after_it_removes_itself()
    {
        var (game, _, _) = RunBench.Held();
        var kinds = new[] { Small, "Prefabs/Collectables/Collectable_Big", "Prefabs/Collectables/Collectable_Boost_1" };
        var flying = kinds.Select((path, i) => RunBench.Lay(game, path, new Vector3(i, -30f, 0))).ToList();
        game.Frames(3);
        Assert.DoesNotContain(flying, f => f.IsDestroyed);

        RunBench.Strike(game);
        game.Frame();
        Assert.All(flying, f => Assert.True(f.IsDestroyed));

        var late = RunBench.Lay(game, Small, new Vector3(0, -30f, 0));
        var at = late.Transform.Position;
        game.Frame();
        Assert.True(late.IsDestroyed);
        Assert.Equal(at, late.Transform.Position);
    }

    /// <summary>The tunnel stands still (the progression is held by the special-level flag) and the boost flag is as asked.</summary>
    private static void HoldStill(GameManager gm, bool boost)
    {
        gm.specialLevelGoing = true;
        gm.gameSpeed = 0f;
        gm.boostOngoing = boost;
    }
}
