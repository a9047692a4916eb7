namespace Tandem.Game.Tests.Spawning;

/// <summary>
/// The five level patterns, seen through what a long run at a tiny spawn time lays: the weights of each tier's table,
/// where point and centre obstacles stand, and the rings withheld while the hug bar is nearly empty.
/// </summary>
public class LevelPatternTests
{
    /// <summary>
    /// Each pattern's outcomes with their number of r values: a name alone is a centre obstacle, "pair:" a centre pair
    /// split by the cycle's direction, "point:" the point obstacle on a ring point, "gate:ring|point" the gated ring.
    /// </summary>
    private static readonly Dictionary<int, (string Outcome, int Weight)[]> Tables = new()
    {
        [1] =
        [
            ("Obstacle_Middle_1", 5), ("Obstacle_Big_1", 2), ("Obstacle_VanillaRing_1", 2),
            ("gate:Obstacle_VanillaRing_1|Obstacle_1", 1), ("point:Obstacle_1", 2),
        ],
        [2] =
        [
            ("Obstacle_Big_1", 5), ("Obstacle_Middle_1", 2), ("Obstacle_VanillaRing_1", 2),
            ("gate:Obstacle_VanillaRing_1|Obstacle_1", 1), ("pair:Obstacle_Big_Rot", 2), ("point:Obstacle_1", 1),
        ],
        [3] =
        [
            ("pair:Obstacle_Big_Rot", 2), ("pair:Obstacle_Big_Rot_fast", 2), ("pair:Obstacle_PikeBall", 2),
            ("Obstacle_Middle_1", 1), ("Obstacle_Big_Ring_1", 2), ("gate:Obstacle_Big_Ring_1|Obstacle_SinglePikeBall_1", 1),
            ("Obstacle_Big_2", 2), ("point:Obstacle_SinglePikeBall_1", 2),
        ],
        [4] =
        [
            ("pair:Obstacle_Big_Rot", 1), ("pair:Obstacle_Big_Rot_fast", 4), ("pair:Obstacle_PikeBall", 2),
            ("Obstacle_Middle_1", 1), ("Obstacle_Big_Ring_1", 2), ("gate:Obstacle_Big_Ring_1|Obstacle_SinglePikeBall_1", 1),
            ("Obstacle_Big_2", 1), ("pair:Obstacle_Big_2_Rot", 2), ("point:Obstacle_SinglePikeBall_1", 1),
        ],
        [5] =
        [
            ("pair:Obstacle_Big_Rot", 1), ("pair:Obstacle_Big_Rot_fast", 4), ("pair:Obstacle_PikeBall", 2),
            ("Obstacle_Middle_1", 1), ("Obstacle_Big_Ring_1", 1), ("gate:Obstacle_Big_Ring_1|Obstacle_SinglePikeBall_1", 1),
            ("Obstacle_Big_2", 1), ("pair:Obstacle_Big_2_Rot", 2), ("Obstacle_Ring_Tunnel_1", 2),
            ("gate:Obstacle_Ring_Tunnel_1|Obstacle_SinglePikeBall_1", 1), ("point:Obstacle_SinglePikeBall_1", 2),
        ],
    };

    private static readonly HashSet<string> PointTemplates = ["Obstacle_1", "Obstacle_SinglePikeBall_1"];

    /// <summary>
    /// 1500 cycles of one tier with the hug bar full or nearly empty: the laid templates must fit the pattern's weights
    /// (a chi-square far past chance would mean a wrong range in the table), point obstacles stand on ring points 1 to
    /// 11 and never on 0, and centre obstacles stand at the centre turned about the axis by whole degrees.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1f)]
    [InlineData(6, 1f)]
    [InlineData(1, 0.05f)]
    [InlineData(5, 0f)]
    public void Each_tier_lays_from_its_pattern_s_table(int tier, float hugBar)
    {
        const int cycles = 1500;
        var (game, trace, spawner) = FastCycles(seed: 100 + tier, tier, hugBar, cycles);
        var obstacles = trace.Obstacles.ToList();
        var pattern = Math.Min(tier, 5);

        Assert.All(trace.Started("SpawnLevel_"), s => Assert.Equal("SpawnLevel_" + pattern, s.Name));
        var expected = Expected(pattern, ringsAllowed: hugBar >= 0.1f);
        var counts = obstacles.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.Count());
        var stray = counts.Keys.Where(k => !expected.ContainsKey(k)).ToList();
        Assert.True(stray.Count == 0, "not in the table: " + string.Join(", ", stray));
        var chi = expected.Sum(e =>
        {
            var want = e.Value * obstacles.Count;
            var got = counts.GetValueOrDefault(e.Key);
            return (got - want) * (got - want) / want;
        });
        var freedom = expected.Count - 1;
        Assert.True(chi < freedom + 6 * Math.Sqrt(2 * freedom),
            $"chi-square {chi:F1} over {freedom}: " + string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}")));

        var centre = spawner.midSpawn.Transform.Position;
        foreach (var o in obstacles)
        {
            if (PointTemplates.Contains(o.Name))
            {
                Assert.InRange(o.RingIndex, 1, spawner.spawnPoints.Count - 1);
                Assert.Equal(spawner.spawnPoints[o.RingIndex].Transform.Rotation, o.Rotation);
            }
            else
            {
                Assert.Equal(centre, o.Position);
                AssertWholeDegreesAboutY(o.Rotation);
            }
        }
        var points = obstacles.Where(o => PointTemplates.Contains(o.Name)).Select(o => o.RingIndex).Distinct().Count();
        Assert.Equal(spawner.spawnPoints.Count - 1, points);
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// The same seed played twice, the hug bar held at exactly 0.1 and at 0.09: the two runs lay the same obstacles
    /// until the first gated outcome, where the first lays its ring at the centre and the second its point obstacle
    /// on a ring point other than 0.
    /// </summary>
    [Theory]
    [InlineData(1, "Obstacle_VanillaRing_1", "Obstacle_1")]
    [InlineData(2, "Obstacle_VanillaRing_1", "Obstacle_1")]
    [InlineData(3, "Obstacle_Big_Ring_1", "Obstacle_SinglePikeBall_1")]
    [InlineData(4, "Obstacle_Big_Ring_1", "Obstacle_SinglePikeBall_1")]
    [InlineData(5, "Obstacle_Big_Ring_1 Obstacle_Ring_Tunnel_1", "Obstacle_SinglePikeBall_1")]
    public void A_hug_bar_at_a_tenth_lets_the_gated_ring_through_and_below_it_the_point_obstacle_comes(int tier, string rings, string point)
    {
        var full = Lay(tier, 0.1f);
        var low = Lay(tier, 0.09f);

        var at = Enumerable.Range(0, Math.Min(full.Count, low.Count)).First(i => full[i].Name != low[i].Name);
        Assert.All(Enumerable.Range(0, at), i => Assert.Equal((full[i].Rotation, full[i].RingIndex), (low[i].Rotation, low[i].RingIndex)));
        Assert.Contains(full[at].Name, rings.Split(' '));
        Assert.Equal(-1, full[at].RingIndex);
        Assert.Equal(point, low[at].Name);
        Assert.InRange(low[at].RingIndex, 1, 11);

        static List<Laid> Lay(int tier, float bar)
        {
            var (_, trace, _) = FastCycles(seed: 40 + tier, tier, bar, 120);
            return trace.Obstacles.ToList();
        }
    }

    /// <summary>
    /// A run past the tutorial whose cycle turns about once a frame: the boost flag holds back special levels and
    /// collectable runs (and keeps the speed progression still), the tier is set, and the hug bar is pinned.
    /// </summary>
    private static (HeadlessGame Game, SpawnTrace Trace, ObstacleManager Spawner) FastCycles(int seed, int tier, float hugBar, int obstacles)
    {
        var (game, gm, trace) = RunBench.Playing(seed);
        trace.ClearLaid = true;
        var spawner = ObstacleManager.Instance!;
        var pin = game.Engine.ActiveScene.CreateObject("Hug Bar Pin").AddComponent(new FillPin { bar = spawner.hugBar, value = hugBar });
        RunBench.StillParticles(game);
        game.RunUntil(() =>
        {
            gm.boostOngoing = true;
            gm.spawnTime = 0.001f;
            gm.currentLvlNumb = tier;
            spawner.hugBar.FillAmount = pin.value;
            return trace.Laid.Count >= obstacles;
        }, 6000f);
        return (game, trace, spawner);
    }

    /// <summary>Expected share of each template: pairs split evenly by direction, gated rings by the bar.</summary>
    private static Dictionary<string, double> Expected(int pattern, bool ringsAllowed)
    {
        var table = Tables[pattern];
        double total = table.Sum(t => t.Weight);
        var shares = new Dictionary<string, double>();
        void Add(string name, double share) => shares[name] = shares.GetValueOrDefault(name) + share;
        foreach (var (outcome, weight) in table)
        {
            var share = weight / total;
            if (outcome.StartsWith("pair:", StringComparison.Ordinal))
            {
                Add(outcome[5..] + "_1", share / 2);
                Add(outcome[5..] + "_2", share / 2);
            }
            else if (outcome.StartsWith("gate:", StringComparison.Ordinal))
            {
                var parts = outcome[5..].Split('|');
                Add(ringsAllowed ? parts[0] : parts[1], share);
            }
            else if (outcome.StartsWith("point:", StringComparison.Ordinal)) Add(outcome[6..], share);
            else Add(outcome, share);
        }
        return shares;
    }

    private static void AssertWholeDegreesAboutY(Quaternion q)
    {
        Assert.InRange(MathF.Abs(q.X) + MathF.Abs(q.Z), 0f, 1e-5f);
        var degrees = 2.0 * Math.Atan2(q.Y, q.W) * 180.0 / Math.PI;
        Assert.InRange(Math.Abs(degrees - Math.Round(degrees)), 0.0, 0.01);
    }

    /// <summary>Writes the hug bar's fill after the rig's own update has refilled it, so the pattern reads exactly this value.</summary>
    private sealed class FillPin : Behaviour
    {
        public Image? bar;
        public float value;

        protected override void Update()
        {
            if (bar is not null) bar.FillAmount = value;
        }
    }
}
