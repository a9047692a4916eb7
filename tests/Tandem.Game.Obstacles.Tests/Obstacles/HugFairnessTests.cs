using Tandem.Engine.Rendering;
using Tandem.Game.Content;
using Xunit.Abstractions;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// Every obstacle is fair to a hugging pair too, which a boost holds in the hug with no way to let go: flown up
/// through the embrace at each of 36 rig angles, some angle passes and some is struck; the rings pass at every
/// angle, since the embrace draws every part inside the hole. Nothing reaches the axis, where the heads and hands meet.
/// </summary>
public class HugFairnessTests(ITestOutputHelper output)
{
    private static readonly string[] Rings = ["Obstacle_VanillaRing_1", "Obstacle_Big_Ring_1", "Obstacle_Ring_Tunnel_1"];

    public static TheoryData<string> Templates => ObstacleFairnessTests.Templates;

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_hugging_pair_passes_at_some_rig_angle_and_a_ring_at_every_angle(string name)
    {
        var flight = new FlightBench();
        var struck = new List<int>();
        // At a boost's speed, when the hug cannot be let go.
        for (var angle = 0; angle < 360; angle += 10)
            if (flight.StrikesHugging(name, angle, speed: 45f)) struck.Add(angle);

        output.WriteLine($"{name}: struck while hugging at [{string.Join(", ", struck)}] of 36 angles");
        if (Rings.Contains(name))
        {
            Assert.Empty(struck);
        }
        else
        {
            Assert.NotEmpty(struck);
            Assert.NotEqual(36, struck.Count);
        }
    }

    [Theory]
    [InlineData(90, false)]
    [InlineData(270, false)]
    [InlineData(0, true)]
    [InlineData(180, true)]
    public void A_full_bar_passes_a_hugging_pair_at_right_angles_and_strikes_one_lying_along_it(int angle, bool struck)
    {
        var flight = new FlightBench();
        Assert.Equal(struck, flight.StrikesHugging("Obstacle_Big_1", angle));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void No_collider_or_mesh_comes_within_the_axis_clearance(string name)
    {
        var bench = new FlightBench();
        bench.Hold(speed: 0f);
        var obstacle = bench.Place(name, FlightBench.StartOf(name, height: -30f));
        // A column along the axis, a hair thinner than the clearance: a bar's arm may end right at its edge.
        var column = bench.Game.Engine.ActiveScene.CreateObject("Axis Column");
        column.Transform.Position = new Vector3(0, -30f, 0);
        var probe = column.AddComponent(new CapsuleCollider { Radius = ObstacleTemplates.AxisClear - 0.01f, Height = 12f, Direction = 1, IsTrigger = true });
        bench.Game.Frame();

        var colliders = new List<Collider>();
        obstacle.GetComponentsInChildren(colliders);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(bench.Game.Engine.Physics.Overlaps(probe, c), $"{c.GameObject.Name} reaches the axis"));

        var renderers = obstacle.GetComponent<ObstacleController>()!.myRenderers;
        Assert.NotEmpty(renderers);
        var nearest = renderers.Min(r => FromAxis(r.GetComponent<MeshFilter>()!.Mesh!, r.Transform));
        output.WriteLine($"{name}: nearest mesh point {nearest:F3} from the axis");
        Assert.True(nearest >= ObstacleTemplates.AxisClear - 1e-4f, $"{name}'s mesh comes {nearest} from the axis");
    }

    /// <summary>
    /// How near a mesh comes to the axis: the distance from a vertical line to a triangle is the distance from the
    /// origin to the triangle's shadow on the floor.
    /// </summary>
    private static float FromAxis(Mesh mesh, Transform at)
    {
        var floor = mesh.Positions.Select(p => at.TransformPoint(p)).Select(p => new Vector2(p.X, p.Z)).ToArray();
        var nearest = float.MaxValue;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (floor[mesh.Indices[i]], floor[mesh.Indices[i + 1]], floor[mesh.Indices[i + 2]]);
            var sides = (Cross(b - a, -a), Cross(c - b, -b), Cross(a - c, -c));
            var inside = (sides.Item1 >= 0 && sides.Item2 >= 0 && sides.Item3 >= 0) || (sides.Item1 <= 0 && sides.Item2 <= 0 && sides.Item3 <= 0);
            nearest = MathF.Min(nearest, inside ? 0f : MathF.Min(ToSegment(a, b), MathF.Min(ToSegment(b, c), ToSegment(c, a))));
        }
        return nearest;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>The distance from the origin to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float ToSegment(Vector2 a, Vector2 b)
    {
        var along = b - a;
        var t = along.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(-a, along) / along.LengthSquared(), 0f, 1f);
        return (a + along * t).Length();
    }
}
