using Tandem.Engine.Rendering;

namespace Tandem.Game.Tests.Spawning;

/// <summary>
/// The thirteen special levels: which the cycle picks at which tier, and each fixed series laid in its order with
/// its waits inside the frame every level shares (tint, streaks, the start and stop events, the cycle's release).
/// </summary>
public class SpecialLevelTests
{
    private const double Frame = 1.0 / 60;
    private const double Slack = 1e-3;
    private const float Interval = 0.8f;

    /// <summary>
    /// Eighty special levels decided at one tier and started at another (the tier is changed during the 1.2 s
    /// wait): the pick follows the tier at the start, and every level of that tier's set comes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "10 12 13")]
    [InlineData(2, 2, "10 11 12 13")]
    [InlineData(6, 6, "1 2 3 4 5 6 7 8 9")]
    [InlineData(2, 3, "1 2 3 4 5 6 7 8 9")]
    public void The_special_level_is_picked_from_the_set_of_the_tier_at_the_end_of_the_wait(int decidedAt, int startedAt, string levels)
    {
        var (game, gm, trace) = RunBench.Playing(seed: 31 + decidedAt * 7 + startedAt);
        trace.ClearLaid = true;
        game.Engine.Time.TimeScale = 20f;
        RunBench.StillParticles(game);
        var spawner = ObstacleManager.Instance!;
        var picked = new List<int>();
        var tiers = new List<int>();
        spawner.startCheck = 6;
        trace.OnSequence = name =>
        {
            if (name.StartsWith("SpawnLevel_", StringComparison.Ordinal)) spawner.startCheck = 6;
            if (!name.StartsWith("SpawnSpecial_", StringComparison.Ordinal)) return;
            picked.Add(int.Parse(name["SpawnSpecial_".Length..], System.Globalization.CultureInfo.InvariantCulture));
            tiers.Add(gm.currentLvlNumb);
            spawner.startCheck = 6;
            // The level is not played out: the cycle goes straight on to the next decision.
            spawner.spawningSpecial = false;
        };

        game.RunUntil(() =>
        {
            gm.specialLevelGoing = true;
            gm.spawnTime = 0.001f;
            gm.currentLvlNumb = spawner.spawningSpecial ? startedAt : decidedAt;
            return picked.Count >= 80;
        }, 6000f);

        Assert.Equal(80, picked.Count);
        Assert.All(tiers, t => Assert.Equal(startedAt, t));
        Assert.Equal(levels.Split(' ').Select(int.Parse).ToHashSet(), picked.ToHashSet());
    }

    /// <summary>The fixed series: what each lays, in order, where, and the wait after each (none after the last).</summary>
    public static TheoryData<int, string, string, string> FixedSeries => new()
    {
        { 1, "centre", "Big_1 Big_1 Big_1 Big_1 Big_1 Big_1", "i i i i i" },
        { 2, "centre", "Big_Rot_fast Big_Rot_fast Big_Rot_fast Big_Rot_fast Big_Rot_fast Big_Rot_fast", "i i i i i" },
        { 6, "centre", "Big_1 Big_1 Ring_Tunnel_1 Big_1 Big_2_Rot_1 Big_2_Rot_2 Ring_Tunnel_1", "i i i 1.5 1.5 1.5" },
        { 7, "centre", "PikeBall_2 PikeBall_1 PikeBall_2 PikeBall_2 PikeBall_1 PikeBall_2", "1 1 1 1 1" },
        { 8, "centre", "Big_Rot_1 Big_Rot_2 Ring_Tunnel_1 Big_Rot_1 Big_Rot_2 Ring_Tunnel_1 Big_Rot_1 Big_Rot_2", "1.75 1.75 i 1.6 1.75 1.6 1.6" },
        { 9, "point", "SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1", "i i i i i i i" },
        { 10, "centre", "Big_1 Big_1 VanillaRing_1 Big_1 VanillaRing_1", "2 2 2 2" },
        { 11, "centre", "Big_Rot_1 Big_Rot_2 Big_Rot_1 Big_Rot_2 Big_Rot_1 VanillaRing_1", "2 2 2 2 2" },
        { 12, "point", "SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1 SinglePikeBall_1", "1.45 1.45 1.45 1.45 1.45 1.45 1.45" },
        { 13, "centre", "Big_1 Big_1 Big_1 Big_1 Big_1 Big_1", "2 2 2 2 2" },
    };

    /// <summary>
    /// One level started on a held run: 1.25 s to its start event, 2 s of tint, then the series with its waits; the
    /// cycle is released right after the last obstacle (level 7 one second later), the stop event follows a second
    /// after that, and the tint and streaks go back.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedSeries))]
    public void Each_fixed_series_lays_its_row_in_order_with_its_waits(int level, string placement, string series, string waits)
    {
        var (game, _, trace) = RunBench.Held(seed: 50 + level);
        trace.ClearLaid = true;
        var spawner = ObstacleManager.Instance!;
        var camera = game.Engine.ActiveScene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var sky = camera.BackgroundColor;
        var tints = new[] { spawner.specialColor_1, spawner.specialColor_2, spawner.specialColor_3 };

        var started = Start(game, spawner, level);
        var released = double.NaN;
        Color? tint = null;
        var streaksDuring = new List<bool>();
        game.RunUntil(() =>
        {
            if (double.IsNaN(released) && !spawner.spawningSpecial) released = game.Engine.Time.Time;
            // The fade-in ends on the tint in the frame the body lays its first obstacle.
            if (tint is null && trace.Laid.Count > 0) tint = camera.BackgroundColor;
            if (trace.Raised(nameof(ObstacleManager.OnSpecialStart)) > 0 && trace.Raised(nameof(ObstacleManager.OnSpecialStop)) == 0)
                streaksDuring.Add(spawner.speedFake_2.Emitting || !spawner.specialEffect_1.Emitting);
            return trace.Raised(nameof(ObstacleManager.OnSpecialStop)) > 0;
        }, 30f);
        var stop = trace.Events.Single(e => e.Name == nameof(ObstacleManager.OnSpecialStop)).Time;
        game.Seconds(2.1f);

        var laid = trace.Laid;
        var names = laid.Select(l => Short(l.Name)).ToList();
        var expected = series.Split(' ').ToList();
        if (level == 2)
        {
            // The pair member follows the level's own direction, the same for all six.
            Assert.Single(names.Distinct());
            expected = expected.Select(_ => names[0]).ToList();
            Assert.StartsWith("Big_Rot_fast_", names[0]);
        }
        Assert.Equal(expected, names);

        var begin = trace.Events.Single(e => e.Name == nameof(ObstacleManager.OnSpecialStart)).Time;
        Assert.InRange(begin - started, 1.25 - Slack, 1.25 + Frame + Slack);
        Assert.InRange(laid[0].Time - begin, 2.0 - Slack, 2.0 + 2 * Frame + Slack);
        var gaps = waits.Split(' ').Select(w => w == "i" ? Interval : float.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        for (var i = 0; i < gaps.Count; i++)
            Assert.InRange(laid[i + 1].Time - laid[i].Time, gaps[i] - Slack, gaps[i] + Frame + Slack);

        var hold = level == 7 ? 1.0 : 0.0;
        Assert.InRange(released - laid[^1].Time, hold - Slack, hold + Frame + Slack);
        Assert.InRange(stop - released, 1.0 - Slack, 1.0 + 2 * Frame + Slack);
        foreach (var l in laid)
        {
            if (placement == "centre")
            {
                Assert.Equal(spawner.midSpawn.Transform.Position, l.Position);
                Assert.InRange(MathF.Abs(l.Rotation.X) + MathF.Abs(l.Rotation.Z), 0f, 1e-5f);
            }
            else Assert.InRange(l.RingIndex, 1, spawner.spawnPoints.Count - 1);
        }

        Assert.DoesNotContain(true, streaksDuring);
        Assert.Contains(trace.Sequences, s => s.Name == "SpawnSpecial_" + level);
        Assert.True(spawner.speedFake_2.Emitting);
        Assert.False(spawner.specialEffect_1.Emitting);
        Assert.Equal(sky, camera.BackgroundColor);
        Assert.Contains(tint!.Value, tints);
        Assert.Empty(game.Errors());
    }

    /// <summary>Starts level <paramref name="level"/> as the cycle would after its 1.2 s wait; returns the time.</summary>
    internal static double Start(HeadlessGame game, ObstacleManager spawner, int level)
    {
        spawner.spawningSpecial = true;
        spawner.StartSpecialLevel(level);
        return game.Engine.Time.Time;
    }

    private static string Short(string name) => name.StartsWith("Obstacle_", StringComparison.Ordinal) ? name["Obstacle_".Length..] : name;
}
