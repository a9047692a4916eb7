using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Run;

/// <summary>
/// The boost from its pick-up to its quiet tail: a second up to full speed, its time at full speed and thinning, the
/// wait for the next obstacle passed, the short wind-down to the very speed and spawn time it started from.
/// </summary>
public class BoostTests
{
    private const string TimeDone = "BoostTime done!!";

    [Fact]
    public void A_boost_ramps_holds_and_thins_then_ends_at_the_first_obstacle_passed_after_its_time()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        var speed = gm.gameSpeed;
        var spawn = gm.spawnTime;
        var tier = gm.TierProgress;
        var bloom = gm.myBloom!;
        var (restIntensity, restThreshold) = (bloom.Intensity, bloom.Threshold);
        var ends = 0;
        void End() => ends++;
        GameManager.OnBoostEnds += End;
        try
        {
            RunMoves.Collect(game, RunMoves.Boost);
            var began = game.Engine.Time.Time;
            Assert.True(gm.boostOngoing);
            Assert.False(gm.boostWaitSpawn);
            Assert.True(gm.boostEffect_1.Emitting);
            Assert.False(gm.leftButtonParticles.GameObject.ActiveSelf);
            Assert.False(gm.rightButtonParticles.GameObject.ActiveSelf);
            Assert.Equal("Cam_BoostStart_Anim_1", gm.camAnimation.PlayingClip);

            game.Seconds(1.02f);
            Assert.Equal(45f, gm.gameSpeed, 4);
            Assert.Equal(0.35f, gm.spawnTime, 5);
            Assert.Equal(1.1f, bloom.Intensity, 5);
            Assert.Equal(0.5f, bloom.Threshold, 5);

            // Full speed holds for half the boost time, then the spawns thin out toward one every 1.5 s.
            game.Seconds(2.4f);
            Assert.Equal(0.35f, gm.spawnTime, 5);
            game.Seconds(1.35f);
            Assert.InRange(gm.spawnTime, 0.35f + 1.15f * 0.45f, 0.35f + 1.15f * 0.55f);
            Assert.Equal(45f, gm.gameSpeed, 4);

            // Passed before the boost's time has run out: nothing ends.
            game.Seconds(1f);
            RunMoves.Pass(game);
            Assert.Equal(0, game.Count(TimeDone));
            Assert.True(gm.boostOngoing);

            Assert.True(game.RunUntil(() => game.Count(TimeDone) == 1, 1f));
            Assert.InRange(game.Engine.Time.Time - began, 5.95, 6.05);
            Assert.Equal(1.5f, gm.spawnTime, 5);

            // Nothing passes, so the boost waits at full speed.
            game.Seconds(2f);
            Assert.True(gm.boostOngoing);
            Assert.Equal(0, ends);
            Assert.Equal(45f, gm.gameSpeed, 4);

            RunMoves.Pass(game);
            Assert.Equal(1, ends);
            Assert.True(gm.boostWaitSpawn);
            Assert.Equal("Cam_BoostEnd_Anim_1", gm.camAnimation.PlayingClip);
            Assert.True(gm.leftButtonParticles.GameObject.ActiveSelf);
            Assert.True(gm.rightButtonParticles.GameObject.ActiveSelf);

            var windDown = game.Engine.Time.Time;
            Assert.True(game.RunUntil(() => !gm.boostOngoing, 1f));
            Assert.InRange(game.Engine.Time.Time - windDown, 0.3, 0.36);
            Assert.Equal(speed, gm.gameSpeed);
            Assert.Equal(spawn, gm.spawnTime);
            Assert.Equal(restIntensity, bloom.Intensity, 5);
            Assert.Equal(restThreshold, bloom.Threshold, 5);
            Assert.Equal(tier, gm.TierProgress);

            // The quiet tail: no spawns for 0.65 s after the speed is back.
            Assert.True(gm.boostWaitSpawn);
            Assert.True(gm.boostEffect_1.Emitting);
            var restored = game.Engine.Time.Time;
            Assert.True(game.RunUntil(() => !gm.boostWaitSpawn, 1f));
            Assert.InRange(game.Engine.Time.Time - restored, 0.64, 0.67);
            Assert.False(gm.boostEffect_1.Emitting);

            RunMoves.Pass(game);
            game.Seconds(0.5f);
            Assert.Equal(1, ends);
            Assert.False(gm.boostOngoing);
            Assert.False(gm.gameOver);
            Assert.True(gm.TierProgress > tier);
        }
        finally
        {
            GameManager.OnBoostEnds -= End;
        }
    }

    [Fact]
    public void A_boost_taken_during_a_boost_is_not_announced_and_changes_nothing()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        var announced = 0;
        void Count() => announced++;
        var boosts = new List<string>();
        game.Engine.Sequences.Started += s =>
        {
            if (s.Name == "DoBoost") boosts.Add(s.Name);
        };
        CollectDetector.OnCollectBoost += Count;
        try
        {
            RunMoves.Collect(game, RunMoves.Boost);
            var began = game.Engine.Time.Time;
            game.Seconds(2f);
            RunMoves.Collect(game, RunMoves.Boost, character: 2);
            game.Seconds(0.5f);

            Assert.Equal(1, announced);
            Assert.Single(boosts);
            Assert.Equal(45f, gm.gameSpeed, 4);
            Assert.True(game.RunUntil(() => game.Count(TimeDone) == 1, 5f));
            Assert.InRange(game.Engine.Time.Time - began, 5.95, 6.05);
            game.Seconds(3f);
            Assert.Equal(1, game.Count(TimeDone));
        }
        finally
        {
            CollectDetector.OnCollectBoost -= Count;
        }
    }

    /// <summary>The obstacle that ended one boost is spent with it: the next boost waits for an obstacle of its own.</summary>
    [Fact]
    public void A_second_boost_waits_for_its_own_obstacle()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        RunMoves.Collect(game, RunMoves.Boost);
        Assert.True(game.RunUntil(() => game.Count(TimeDone) == 1, 7f));
        RunMoves.Pass(game);
        Assert.True(game.RunUntil(() => !gm.boostWaitSpawn, 2f));

        RunMoves.Collect(game, RunMoves.Boost);
        Assert.True(game.RunUntil(() => game.Count(TimeDone) == 2, 7f));
        game.Seconds(1f);
        Assert.True(gm.boostOngoing);
        Assert.False(gm.boostWaitSpawn);
        RunMoves.Pass(game);
        Assert.True(gm.boostWaitSpawn);
        Assert.True(game.RunUntil(() => !gm.boostOngoing, 1f));
    }

    /// <summary>Paused in the ramp, in the wait at full speed or in the thinning, the boost stands still and then goes on.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4.5f)]
    public void A_pause_holds_the_boost_s_ramps_and_waits(float after)
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        RunMoves.Collect(game, RunMoves.Boost);
        var began = game.Engine.Time.Time;
        game.Seconds(after);
        var bloom = gm.myBloom!;
        var before = (gm.gameSpeed, gm.spawnTime, bloom.Intensity, bloom.Threshold);

        gm.PauseGame();
        game.Seconds(8f);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(before, (gm.gameSpeed, gm.spawnTime, bloom.Intensity, bloom.Threshold));
        Assert.Equal(0, game.Count(TimeDone));

        // Game time stood still while paused, so the boost's time runs out six seconds of game time after it began.
        gm.PauseGame();
        Assert.True(game.RunUntil(() => game.Count(TimeDone) == 1, 9f));
        Assert.InRange(game.Engine.Time.Time - began, 5.95, 6.05);
    }

    /// <summary>
    /// The wind-down blends each frame from the last frame's speed by a factor that only frame time advances: paused,
    /// the factor and the bloom stand still and the boost never ends, while the speed can only close in on the saved one.
    /// </summary>
    [Fact]
    public void Paused_in_its_wind_down_the_boost_waits_and_its_speed_never_passes_the_saved_one()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        var (speed, spawn) = (gm.gameSpeed, gm.spawnTime);
        RunMoves.Collect(game, RunMoves.Boost);
        Assert.True(game.RunUntil(() => game.Count(TimeDone) == 1, 7f));
        RunMoves.Pass(game);
        game.Seconds(0.1f);
        var bloom = gm.myBloom!;
        var (intensity, threshold) = (bloom.Intensity, bloom.Threshold);
        var (paused, pausedSpawn) = (gm.gameSpeed, gm.spawnTime);

        gm.PauseGame();
        for (var i = 0; i < 300; i++)
        {
            var last = gm.gameSpeed;
            game.Frame();
            Assert.InRange(gm.gameSpeed, speed, last);
            Assert.InRange(gm.spawnTime, MathF.Min(spawn, pausedSpawn), MathF.Max(spawn, pausedSpawn));
        }
        Assert.True(gm.boostOngoing);
        Assert.True(gm.boostWaitSpawn);
        Assert.Equal((intensity, threshold), (bloom.Intensity, bloom.Threshold));
        Assert.True(paused > speed);

        gm.PauseGame();
        Assert.True(game.RunUntil(() => !gm.boostOngoing, 3f));
        Assert.Equal(speed, gm.gameSpeed);
        Assert.Equal(spawn, gm.spawnTime);
    }
}
