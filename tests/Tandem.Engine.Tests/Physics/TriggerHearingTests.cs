/*
 * Checks how the tag lists in HearsTriggersFrom decide whether two overlapping triggers report
 * each other. Crossing builds a tagged ball and wall, both kinematic triggers, and returns the log
 * on each; the tests then run frames and count entries. One test flies the ball through the wall
 * under different lists, and the other starts them overlapped and changes a list while they stand
 * still.
 */
using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

/// <summary>A trigger pair is left out only when neither side hears the other's tag; otherwise both sides get the entry.</summary>
public class TriggerHearingTests
{
    /// <summary>A kinematic trigger sphere ("Ball") flies through a kinematic trigger box ("Wall").</summary>
    [Theory]
    [InlineData(null, null, 1)]
    [InlineData("Wall", "Nothing", 1)]
    [InlineData("Nothing", "Ball", 1)]
    [InlineData("Nothing", null, 1)]
    [InlineData("Wall,Nothing", "Ball", 1)]
    [InlineData("Nothing", "Nothing", 0)]
    [InlineData("", "Other,Nothing", 0)]
    public void A_pair_enters_unless_neither_side_hears_the_other(string? ballHears, string? wallHears, int entries)
    {
        var (engine, ball, wall) = Crossing(ballHears, wallHears, new Vector3(-2f, 0f, 0f), new Vector3(3f, 0f, 0f));
        // In 90 frames the ball goes 4.5, from x = -2 to about 2.5. It touches the wall only while
        // its centre is within 0.5 + 0.25 = 0.75 of the middle, so it passes through once.
        Run(engine, 90);
        Assert.Equal(entries, ball.Triggers.Count);
        Assert.Equal(entries, wall.Triggers.Count);
        // Read only when an entry is expected, as indexing an empty list would throw.
        if (entries > 0) Assert.Equal("Wall", ball.Triggers[0].GameObject.Tag);
    }

    [Fact]
    public void A_pair_left_out_enters_once_a_side_starts_hearing_it()
    {
        var (engine, ball, wall) = Crossing("Nothing", "Nothing", Vector3.Zero, Vector3.Zero);
        Run(engine, 10);
        Assert.Empty(ball.Triggers);

        // Null hears every tag. The wall still lists only "Nothing", yet it must get the entry
        // too, because one hearing side is enough for both.
        ball.GetComponent<Collider>()!.HearsTriggersFrom = null;
        Run(engine, 2);
        Assert.Single(ball.Triggers);
        Assert.Single(wall.Triggers);
    }

    private static (GameEngine Engine, PhysicsLog Ball, PhysicsLog Wall) Crossing(string? ballHears, string? wallHears, Vector3 start, Vector3 velocity)
    {
        PhysicsLog ballLog = null!, wallLog = null!;
        var engine = Load(s =>
        {
            var ball = Object(s, "ball", start);
            ball.Tag = "Ball";
            ball.AddComponent(new SphereCollider { Radius = 0.25f, IsTrigger = true, HearsTriggersFrom = Tags(ballHears) });
            Body(ball, kinematic: true);
            ball.AddComponent(new FrameMover { Velocity = velocity });
            ballLog = ball.AddComponent<PhysicsLog>();

            var wall = Object(s, "wall", Vector3.Zero);
            wall.Tag = "Wall";
            wall.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true, HearsTriggersFrom = Tags(wallHears) });
            Body(wall, kinematic: true);
            wallLog = wall.AddComponent<PhysicsLog>();
        });
        return (engine, ballLog, wallLog);
    }

    /// <summary>
    /// Null stays null, meaning no filter, while a list with no names in it becomes an empty array,
    /// which hears nobody. "Wall,Nothing" gives two tags.
    /// </summary>
    private static string[]? Tags(string? list) => list is null ? null : list.Split(',', StringSplitOptions.RemoveEmptyEntries);
}
