namespace Tandem.Game.Tests.Spawning;

/// <summary>
/// Collectable runs over a long run of quick cycles: one or two lines winding around the ring in the cycle's
/// direction, 6 to 11 items or now and then 32, at most one boost each, and the cycle's direction again picking the
/// member of the pair that follows the run.
/// </summary>
public class CollectableRunTests
{
    private sealed record Run(int Cycle, List<List<Laid>> Steps, Laid? Obstacle)
    {
        public int Direction => Steps[0][0].RingIndex == 1 ? 0 : 1;
    }

    // One long run serves both tests: it takes a few seconds to play.
    private static readonly Lazy<List<Run>> Played = new(() => PlayRuns(seed: 21, wanted: 200));

    [Fact]
    public void A_run_winds_one_or_two_lines_around_the_ring_in_the_cycle_s_direction_with_at_most_one_boost()
    {
        var runs = Played.Value;

        foreach (var run in runs)
        {
            var first = run.Steps[0];
            Assert.Contains(first[0].RingIndex, new[] { 1, 11 });
            var step = run.Direction == 0 ? 1 : -1;
            var helix = first.Count == 2;
            for (var i = 0; i < run.Steps.Count; i++)
            {
                var items = run.Steps[i];
                Assert.Equal(helix ? 2 : 1, items.Count);
                Assert.Equal(Mod(first[0].RingIndex + i * step), items[0].RingIndex);
                // The second line stands four points ahead of the first in direction 0 and behind it in 1; both are index + 4.
                if (helix)
                {
                    Assert.Equal("Collectable_2", items[1].Name);
                    Assert.Equal(Mod(items[0].RingIndex + 4), items[1].RingIndex);
                }
            }
            var length = run.Steps.Count;
            Assert.True(length is >= 6 and <= 11 or 32, $"a run of {length}");
            Assert.True(run.Steps.SelectMany(s => s).Count(l => l.Name == "Collectable_Boost_1") <= 1, "two boosts in one run");
        }

        Assert.Contains(runs, r => r.Direction == 0);
        Assert.Contains(runs, r => r.Direction == 1);
        Assert.Contains(runs, r => r.Steps[0].Count == 2);
        Assert.Contains(runs, r => r.Steps[0].Count == 1);
        Assert.Contains(runs, r => r.Steps.Count == 32);
        Assert.Contains(runs, r => r.Steps.Any(s => s[0].Name == "Collectable_Boost_1"));
        Assert.Contains(runs, r => r.Steps.Any(s => s[0].Name == "Collectable_Big"));
        // Shares of the first line's kinds: a boost 1 in 15 (fewer, one a run at most), big 2 in 15, small the rest.
        var kinds = runs.SelectMany(r => r.Steps).Select(s => s[0].Name).ToList();
        Assert.InRange(kinds.Count(k => k == "Collectable_Big") / (double)kinds.Count, 0.09, 0.18);
    }

    [Fact]
    public void The_pair_after_a_run_is_the_member_of_the_run_s_direction()
    {
        var runs = Played.Value;

        var pairs = runs.Where(r => r.Obstacle is not null && IsPairMember(r.Obstacle.Name)).ToList();
        Assert.True(pairs.Count >= 30, $"only {pairs.Count} pairs followed a run");
        Assert.All(pairs, r => Assert.EndsWith(r.Direction == 0 ? "_1" : "_2", r.Obstacle!.Name));
        Assert.Contains(pairs, r => r.Direction == 0);
        Assert.Contains(pairs, r => r.Direction == 1);
    }

    private static bool IsPairMember(string name) =>
        name is "Obstacle_Big_Rot_1" or "Obstacle_Big_Rot_2" or "Obstacle_Big_Rot_fast_1" or "Obstacle_Big_Rot_fast_2"
            or "Obstacle_PikeBall_1" or "Obstacle_PikeBall_2";

    private static int Mod(int index) => ((index % 12) + 12) % 12;

    /// <summary>
    /// Tier 3 at a tiny spawn time with the cycle count held at five, so that every cycle may bring a run and none a
    /// special level. The test numbers the cycles itself: a cycle's pattern obstacle is laid in the frame the next
    /// cycle begins, so it takes the number of its own run.
    /// </summary>
    private static List<Run> PlayRuns(int seed, int wanted)
    {
        var (game, gm, trace) = RunBench.Playing(seed);
        trace.ClearLaid = true;
        var spawner = ObstacleManager.Instance!;
        var cycle = 0;
        trace.CycleOf = () => cycle;
        spawner.startCheck = 5;
        RunBench.StillParticles(game);
        game.RunUntil(() =>
        {
            if (spawner.startCheck == 6) cycle++;
            spawner.startCheck = 5;
            gm.specialLevelGoing = true;
            gm.spawnTime = 0.001f;
            gm.currentLvlNumb = 3;
            return trace.Collectables.Select(l => l.Cycle).Distinct().Count() > wanted;
        }, 6000f);
        Assert.Empty(game.Errors());

        var runs = new List<Run>();
        foreach (var group in trace.Collectables.GroupBy(l => l.Cycle))
        {
            // The last run may still be laying when the test stops.
            if (group.Key == cycle) continue;
            var steps = group.GroupBy(l => l.Frame).Select(g => g.ToList()).ToList();
            var obstacle = trace.Obstacles.SingleOrDefault(o => o.Cycle == group.Key);
            runs.Add(new Run(group.Key, steps, obstacle));
        }
        return runs;
    }
}
