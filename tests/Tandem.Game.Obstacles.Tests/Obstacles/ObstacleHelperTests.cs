using Tandem.Game.Tests.Pair;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// The clearing object that travels down the tunnel and takes the first obstacle it meets, and the volume that
/// reports the first separation obstacle passing it. Neither is in the scene, so the tests build them as a
/// level would.
/// </summary>
public class ObstacleHelperTests
{
    private static GameObject ClearingObject(HeadlessGame game, Vector3 at)
    {
        var obj = game.Engine.ActiveScene.CreateObject("Clearing Object");
        obj.Tag = "DoubleTapObject";
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { Size = new Vector3(8f, 0.4f, 8f), IsTrigger = true });
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        obj.AddComponent<DoubleTapObjectController>();
        return obj;
    }

    [Fact]
    public void A_clearing_object_removes_the_first_obstacle_it_meets_and_itself_and_leaves_the_next_alone()
    {
        var bench = new FlightBench();
        bench.Hold(speed: 10f);
        var first = bench.Place("Obstacle_1", new Vector3(0, -30f, 0));
        var second = bench.Place("Obstacle_1", new Vector3(0, -45f, 0));
        var clearing = ClearingObject(bench.Game, new Vector3(0, -10f, 0));
        bench.Game.Frame();
        var top = clearing.Transform.Position.Y;
        bench.Game.Seconds(0.5f);
        Assert.Equal(top - 5f, clearing.Transform.Position.Y, 1);

        // They close at 20 a second from 20 apart.
        Assert.True(bench.Game.RunUntil(() => first.IsDestroyed, 1.5f));
        Assert.True(clearing.IsDestroyed);
        Assert.True(first.GetComponent<ObstacleController>()!.gameOver);
        bench.Game.Seconds(1f);
        Assert.False(second.IsDestroyed);
        Assert.False(second.GetComponent<ObstacleController>()!.gameOver);
        Assert.False(bench.Game.Game!.gameOver);
    }

    [Fact]
    public void A_clearing_object_that_meets_nothing_keeps_going_down()
    {
        var bench = new FlightBench();
        bench.Hold();
        var clearing = ClearingObject(bench.Game, new Vector3(0, 20f, 0));
        bench.Game.Frame();
        var top = clearing.Transform.Position.Y;
        bench.Game.Seconds(3f);
        Assert.False(clearing.IsDestroyed);
        Assert.Equal(top - 30f, clearing.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("SeperationObstacle", true, 1)]
    [InlineData("SeperationObstacle", false, 0)]
    [InlineData("Obstacle", true, 0)]
    public void The_separation_detector_reports_only_a_first_spawn_separation_obstacle(string tag, bool firstSpawn, int reports)
    {
        var bench = new FlightBench();
        bench.Hold(speed: 20f);
        var detector = bench.Game.Engine.ActiveScene.CreateObject("Separation Detector");
        detector.Transform.Position = new Vector3(0, -20f, 0);
        detector.AddComponent(new BoxCollider { Size = new Vector3(16f, 0.2f, 16f), IsTrigger = true });
        detector.AddComponent<ObstacleDetector>();
        using var separations = Heard.Separations();

        var obstacle = bench.Place("Obstacle_Big_2", new Vector3(0, -26f, 0));
        obstacle.Tag = tag;
        obstacle.GetComponent<ObstacleController>()!.firstSpawn = firstSpawn;
        bench.Game.RunUntil(() => obstacle.Transform.Position.Y > -17f, 1f);

        // The twin bars are children tagged "Obstacle"; only the root speaks for the obstacle.
        Assert.Equal(reports, separations.Count);
    }
}
