namespace Tandem.Game.Tests.Spawning;

/// <summary>
/// The special levels of drawn length (the stepping lines 3 and 4, the counted series 5), and what a special level
/// does when the run ends before or during its body.
/// </summary>
public class SpecialLevelSeriesTests
{
    private const double Frame = 1.0 / 60;
    private const double Slack = 1e-3;

    /// <summary>
    /// One level played at the game's pace for its spacing and its release, then eighty more at twenty times the pace
    /// for the lengths it draws: a line winds one ring point a step in one sense, index 0 included, 10 to 17 long; the
    /// counted series lays one more big bar than it draws, 11 to 16, and frees the cycle a spacing after its last.
    /// </summary>
    [Theory]
    [InlineData(3, "Obstacle_SinglePikeBall_Small_1", 0.25, 10, 17, 0.0)]
    [InlineData(4, "Obstacle_1", 0.45, 10, 17, 0.0)]
    [InlineData(5, "Obstacle_Big_1", 0.8, 11, 16, 0.8)]
    public void A_drawn_series_lays_its_template_at_its_spacing_for_its_drawn_length(
        int level, string template, double spacing, int shortest, int longest, double release)
    {
        var (game, _, trace) = RunBench.Held(seed: 60 + level);
        trace.ClearLaid = true;
        var spawner = ObstacleManager.Instance!;

        SpecialLevelTests.Start(game, spawner, level);
        var released = double.NaN;
        game.RunUntil(() =>
        {
            if (double.IsNaN(released) && !spawner.spawningSpecial) released = game.Engine.Time.Time;
            return trace.Raised(nameof(ObstacleManager.OnSpecialStop)) > 0;
        }, 40f);
        var laid = trace.Laid.ToList();
        for (var i = 1; i < laid.Count; i++) Assert.InRange(laid[i].Time - laid[i - 1].Time, spacing - Slack, spacing + Frame + Slack);
        Assert.InRange(released - laid[^1].Time, release - Slack, release + Frame + Slack);

        game.Seconds(2.5f);
        game.Engine.Time.TimeScale = 20f;
        var lengths = new List<int>();
        var lines = new List<List<Laid>>();
        for (var run = 0; run < 80; run++)
        {
            trace.Reset();
            SpecialLevelTests.Start(game, spawner, level);
            game.RunUntil(() => trace.Raised(nameof(ObstacleManager.OnSpecialStop)) > 0, 60f);
            lengths.Add(trace.Laid.Count);
            lines.Add(trace.Laid.ToList());
        }
        game.Engine.Time.TimeScale = 1f;

        Assert.All(lines.Prepend(laid).SelectMany(l => l), l => Assert.Equal(template, l.Name));
        Assert.InRange(lengths.Min(), shortest, longest);
        Assert.InRange(lengths.Max(), shortest, longest);
        // Eighty draws of six to eight lengths reach both ends.
        Assert.Equal(shortest, lengths.Min());
        Assert.Equal(longest, lengths.Max());
        if (level == 5)
        {
            Assert.All(lines.SelectMany(l => l), l => Assert.Equal(-1, l.RingIndex));
        }
        else
        {
            foreach (var line in lines.Prepend(laid))
            {
                var step = Mod(line[1].RingIndex - line[0].RingIndex);
                Assert.Contains(step, new[] { 1, 11 });
                for (var i = 1; i < line.Count; i++) Assert.Equal(Mod(line[i - 1].RingIndex + step), line[i].RingIndex);
            }
            Assert.Contains(lines, l => l.Any(o => o.RingIndex == 0));
            Assert.Contains(lines, l => Mod(l[1].RingIndex - l[0].RingIndex) == 1);
            Assert.Contains(lines, l => Mod(l[1].RingIndex - l[0].RingIndex) == 11);
        }
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// The run ends while the level waits for its start or while its tint fades in: the level still raises its start
    /// and stop events, lays nothing, and leaves the speed streaks off.
    /// </summary>
    [Theory]
    [InlineData(13, 0.5f)]
    [InlineData(13, 2.5f)]
    [InlineData(4, 2.5f)]
    [InlineData(5, 0.5f)]
    public void A_level_whose_run_ends_before_its_body_lays_nothing_and_still_stops(int level, float hitAfter)
    {
        var (game, gm, trace) = RunBench.Held(seed: 70 + level);
        var spawner = ObstacleManager.Instance!;

        SpecialLevelTests.Start(game, spawner, level);
        game.Seconds(hitAfter);
        RunBench.Strike(game);
        // The stop comes 4.3 s after the level's start, before the reload 4 s after the hit.
        Assert.True(game.RunUntil(() => trace.Raised(nameof(ObstacleManager.OnSpecialStop)) > 0, 3.9f));

        Assert.Same(gm, game.Game);
        Assert.Equal(1, trace.Raised(nameof(ObstacleManager.OnSpecialStart)));
        Assert.Empty(trace.Laid);
        Assert.False(spawner.speedFake_2.Emitting);
        Assert.False(spawner.specialEffect_1.Emitting);
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// The hit comes while the cycle waits its 1.2 s before a special level it has decided: the level still starts
    /// and raises its start event, lays nothing, and the cycle turns no more.
    /// </summary>
    [Fact]
    public void A_hit_in_the_wait_before_a_special_level_still_starts_it_and_it_lays_nothing()
    {
        var (game, gm, trace) = RunBench.Playing(seed: 90);
        trace.ClearLaid = true;
        var spawner = ObstacleManager.Instance!;
        trace.OnSequence = name =>
        {
            if (name.StartsWith("SpawnLevel_", StringComparison.Ordinal)) spawner.startCheck = 6;
        };
        spawner.startCheck = 6;
        Assert.True(game.RunUntil(() =>
        {
            gm.specialLevelGoing = true;
            gm.spawnTime = 0.001f;
            return spawner.spawningSpecial;
        }, 120f));
        trace.OnSequence = null;
        var cycles = spawner.startCheck;
        var laid = trace.Laid.Count;

        RunBench.Strike(game);
        game.Seconds(3.7f);

        Assert.Same(gm, game.Game);
        Assert.Single(trace.Started("SpawnSpecial_"));
        Assert.Equal(1, trace.Raised(nameof(ObstacleManager.OnSpecialStart)));
        Assert.Equal(laid, trace.Laid.Count);
        Assert.Equal(cycles, spawner.startCheck);
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// The run ends after the body has begun: a fixed series goes on laying its obstacles to the end (until the scene
    /// reloads), a stepping line and the counted series stop at their next step.
    /// </summary>
    [Theory]
    [InlineData(13, true)]
    [InlineData(10, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void Once_its_body_has_begun_only_a_fixed_series_outlives_the_run(int level, bool goesOn)
    {
        var (game, gm, trace) = RunBench.Held(seed: 80 + level);
        trace.ClearLaid = true;
        var spawner = ObstacleManager.Instance!;

        SpecialLevelTests.Start(game, spawner, level);
        Assert.True(game.RunUntil(() => trace.Laid.Count > 0, 4f));
        RunBench.Strike(game);
        var atHit = trace.Laid.Count;
        game.Seconds(3.5f);

        Assert.Same(gm, game.Game);
        Assert.Equal(goesOn, trace.Laid.Count > atHit);
        Assert.Empty(game.Errors());
    }

    private static int Mod(int index) => ((index % 12) + 12) % 12;
}
