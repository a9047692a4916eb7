using Tandem.Game.Tests.Pair;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// At boost speed an obstacle rises further between two physics steps than its thinnest part and a leg are thick
/// together; the swept triggers must still see the touch, whatever the frame rate and wherever the steps fall.
/// </summary>
public class SweptStrikeTests
{
    private const float BoostSpeed = 45f;

    /// <summary>The template whose thinnest collider is the thinnest of all, and that thickness.</summary>
    private static (string Name, float Thickness) Thinnest(FlightBench bench)
    {
        var best = ("", float.MaxValue);
        foreach (var name in ObstacleFairnessTests.Templates)
        {
            var obstacle = bench.Place(name, new Vector3(0, -200f, 0));
            var colliders = new List<Collider>();
            obstacle.GetComponentsInChildren(colliders);
            foreach (var collider in colliders)
            {
                var thickness = collider switch
                {
                    BoxCollider box => box.Size.Y * collider.Transform.LossyScale.Y,
                    SphereCollider sphere => 2f * sphere.Radius * collider.Transform.LossyScale.Y,
                    _ => float.MaxValue,
                };
                if (thickness < best.Item2) best = (name, thickness);
            }
            bench.Game.Engine.ActiveScene.Destroy(obstacle);
        }
        bench.Game.Frame();
        return best;
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    [InlineData(20f)]
    public void The_thinnest_obstacle_at_boost_speed_strikes_the_pair_from_every_starting_phase(float fps)
    {
        var bench = FlightBench.AtFrameRate(fps);
        bench.Hold(speed: BoostSpeed);
        var (name, thickness) = Thinnest(bench);
        // The obstacle moves once a frame, so one step can carry it a whole frame's travel.
        var travel = BoostSpeed / fps;
        Assert.True(thickness < 0.6f, $"{name} is {thickness} thick");

        // Starting heights a fraction of a frame's travel apart put the steps at every point of the crossing.
        const int phases = 8;
        for (var k = 0; k < phases; k++)
        {
            bench.Hold(speed: BoostSpeed);
            var start = FlightBench.StartOf(name, -10f - travel * k / phases);
            using var hits = Heard.Collisions();
            var obstacle = bench.Place(name, start);
            bench.Game.RunUntil(() => hits.Count > 0 || obstacle.Transform.Position.Y > 3f, 1f);
            Assert.True(hits.Count > 0, $"{name} ({thickness} thick) from {start.Y} at {fps} fps passed through the pair");
        }
    }
}
