using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Run;

/// <summary>
/// The run's answer to a special level: a little more speed unless it is already high, the progression held still
/// throughout, the pair springing apart and back to its resting distance, and the speed brought back at the end.
/// </summary>
public class SpecialLevelDriverTests
{
    [Theory]
    [InlineData(28f, 30.5f)]
    [InlineData(28.01f, 28.01f)]
    [InlineData(12f, 14.5f)]
    public void A_special_level_adds_two_and_a_half_below_28_and_brings_the_speed_back_after(float speed, float raised)
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        gm.gameSpeed = speed;
        var tier = gm.TierProgress;
        var spawn = gm.spawnTime;

        gm.SpecialLevelStarted();
        Assert.True(gm.specialLevelGoing);
        game.Seconds(1f);
        if (speed <= 28f) Assert.InRange(gm.gameSpeed, speed + 1.2f, speed + 1.3f);
        game.Seconds(1.05f);
        Assert.Equal(raised, gm.gameSpeed);

        // The progression stands still as long as the special level lasts.
        game.Seconds(3f);
        Assert.Equal(raised, gm.gameSpeed);
        Assert.Equal(tier, gm.TierProgress);
        Assert.Equal(spawn, gm.spawnTime);
        Assert.Equal(1, gm.currentLvlNumb);

        gm.SpecialLevelStopped();
        var stopped = game.Engine.Time.Time;
        game.Seconds(1f);
        Assert.True(gm.specialLevelGoing);
        Assert.InRange(gm.gameSpeed, Math.Min(speed, raised) - 0.01f, Math.Max(speed, raised) + 0.01f);
        Assert.True(game.RunUntil(() => !gm.specialLevelGoing, 2f));
        Assert.InRange(game.Engine.Time.Time - stopped, 1.98, 2.02);
        Assert.Equal(speed, gm.gameSpeed);
        Assert.Equal(tier, gm.TierProgress);

        game.Frames(3);
        Assert.True(gm.TierProgress > tier);
    }

    /// <summary>
    /// A boost and a special level overlapping in every order: the special level starting in the boost's ramp or
    /// its hold, and the boost taken in the special level's own ramps. Times are seconds from the first of them;
    /// the boost ends at the first obstacle passed after its time.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 3f)]
    [InlineData(0f, 0.3f, 9f)]
    [InlineData(0f, 2f, 4f)]
    [InlineData(1f, 0f, 3f)]
    [InlineData(2.5f, 0f, 2f)]
    [InlineData(3.2f, 0f, 2f)]
    public void A_boost_and_a_special_level_never_undo_each_other(float boostAt, float specialAt, float specialStopAt)
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        var speed = gm.gameSpeed;
        var samples = new List<(float Time, bool Boost, bool Special, float Speed)>();
        var (boosted, started, stopped, passed) = (false, false, false, false);
        var frameTime = game.FrameTime;
        for (var time = 0f; time < 14f; time += frameTime)
        {
            if (!boosted && time >= boostAt) { RunMoves.Collect(game, RunMoves.Boost); boosted = true; }
            if (!started && time >= specialAt) { gm.SpecialLevelStarted(); started = true; }
            if (!stopped && time >= specialStopAt) { gm.SpecialLevelStopped(); stopped = true; }
            if (!passed && time >= boostAt + 6.2f) { RunMoves.Pass(game); passed = true; }
            game.Frame();
            samples.Add((time, gm.boostOngoing, gm.specialLevelGoing, gm.gameSpeed));
        }

        // Without a boost the tunnel never runs faster than the special level's own lift.
        Assert.All(samples.Where(s => !s.Boost), s => Assert.True(s.Speed <= speed + 2.5f + 0.01f, $"{s.Speed} at {s.Time:0.00} s without a boost"));
        // The boost holds its full speed, special level or not.
        Assert.All(samples.Where(s => s.Time > boostAt + 1.05f && s.Time < boostAt + 5.9f), s => Assert.Equal(45f, s.Speed, 2));
        // Once both are over, the run is back at the speed it had before either.
        Assert.False(gm.boostOngoing || gm.specialLevelGoing);
        Assert.Equal(speed, samples.First(s => !s.Boost && !s.Special && s.Time > Math.Max(boostAt, specialAt)).Speed, 3);
    }

    /// <summary>
    /// A special level that starts while the last one still brings the speed back lifts the run's own speed by
    /// 2.5, holds it, and returns to it; the first one's return does not end the second one's hold.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.9f)]
    public void A_special_level_starting_in_the_last_one_s_return_lifts_and_returns_to_the_run_s_own_speed(float into)
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        var speed = gm.gameSpeed;
        gm.SpecialLevelStarted();
        game.Seconds(3f);
        gm.SpecialLevelStopped();
        game.Seconds(into);

        gm.SpecialLevelStarted();
        game.Seconds(2.5f);
        Assert.True(gm.specialLevelGoing);
        Assert.Equal(speed + 2.5f, gm.gameSpeed, 3);
        game.Seconds(2f);
        Assert.Equal(speed + 2.5f, gm.gameSpeed, 3);

        gm.SpecialLevelStopped();
        Assert.True(game.RunUntil(() => !gm.specialLevelGoing, 2.1f));
        Assert.Equal(speed, gm.gameSpeed, 3);
    }

    [Fact]
    public void The_characters_spring_apart_and_together_and_end_exactly_at_their_resting_distance()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(2f);
        Assert.Equal(new Vector3(0, 0, 2.35f), gm.char1.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, -2.35f), gm.char2.Transform.LocalPosition);

        gm.SpecialLevelStarted();
        var distances = new List<float> { gm.char1.Transform.LocalPosition.Z };
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            var one = gm.char1.Transform.LocalPosition;
            var two = gm.char2.Transform.LocalPosition;
            Assert.Equal(0f, one.X);
            Assert.Equal(0f, one.Y);
            Assert.Equal(-one, two);
            distances.Add(one.Z);
        }

        // Apart to 4 in half a second and held there a quarter.
        var apart = distances.IndexOf(4f);
        Assert.InRange(apart, 29, 31);
        Assert.All(distances.Skip(apart).Take(15), d => Assert.Equal(4f, d));
        // Together to 1.8 in half a second; home in a quarter, taking its first step as the last one lands.
        var closest = distances.IndexOf(distances.Min());
        Assert.InRange(distances[closest], 1.8f, 1.8f + 0.55f * 4f / 60f);
        Assert.InRange(closest - apart, 43, 46);
        var home = distances.FindIndex(closest, d => d == 2.35f);
        Assert.InRange(home - closest, 13, 16);
        Assert.InRange(home, 87, 91);
        Assert.All(distances.Skip(home), d => Assert.Equal(2.35f, d));
        Assert.Equal(4f, distances.Max());
        Assert.Equal(new Vector3(0, 0, -2.35f), gm.char2.Transform.LocalPosition);
        Assert.Equal(0, game.Engine.Sequences.Running.Count(s => s.Name == "SpecialLevelChars" && !s.IsDone));
    }
}
