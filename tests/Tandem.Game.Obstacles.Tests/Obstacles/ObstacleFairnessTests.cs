using Xunit.Abstractions;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// Every obstacle is fair: flown up through the resting pair held at each of 36 rig angles, some angle passes and
/// some is struck. The rings are struck at every angle in the resting pose (they pass only while hugging).
/// </summary>
public class ObstacleFairnessTests(ITestOutputHelper output)
{
    private static readonly string[] Rings = ["Obstacle_VanillaRing_1", "Obstacle_Big_Ring_1", "Obstacle_Ring_Tunnel_1"];

    /// <summary>Templates placed at a ring point rather than at the centre.</summary>
    private static readonly string[] PointTemplates = ["Obstacle_1", "Obstacle_SinglePikeBall_1", "Obstacle_SinglePikeBall_Small_1"];

    public static TheoryData<string> Templates =>
    [
        "Obstacle_1", "Obstacle_Middle_1", "Obstacle_Big_1", "Obstacle_Big_Rot_1", "Obstacle_Big_Rot_2", "Obstacle_Big_Rot_fast_1",
        "Obstacle_Big_Rot_fast_2", "Obstacle_Big_2", "Obstacle_Big_2_Rot_1", "Obstacle_Big_2_Rot_2", "Obstacle_PikeBall_1",
        "Obstacle_PikeBall_2", "Obstacle_SinglePikeBall_1", "Obstacle_SinglePikeBall_Small_1", "Obstacle_VanillaRing_1",
        "Obstacle_Big_Ring_1", "Obstacle_Ring_Tunnel_1",
    ];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Some_rig_angle_passes_and_some_is_struck(string name)
    {
        var flight = new FlightBench();
        var passing = new List<int>();
        for (var angle = 0; angle < 360; angle += 10)
            if (!flight.Strikes(name, angle)) passing.Add(angle);

        output.WriteLine($"{name}: passes at [{string.Join(", ", passing)}] of 36 angles");
        if (Rings.Contains(name))
        {
            Assert.Empty(passing);
        }
        else
        {
            Assert.NotEmpty(passing);
            Assert.NotEqual(36, passing.Count);
        }
    }
}
