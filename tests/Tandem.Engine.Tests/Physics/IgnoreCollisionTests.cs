/*
 * Tests that IgnoreCollision keeps a pair of colliders apart, for solid bodies as well as for
 * triggers. Each test builds its scene through the PhysicsScene helpers, marks a pair, runs a
 * number of frames and then reads positions or the triggers noted by PhysicsLog. In the first test
 * a second box that ignores nothing serves as the control.
 */
using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

public class IgnoreCollisionTests
{
    [Fact]
    public void An_ignored_pair_passes_through_and_the_choice_survives_disabling_a_collider()
    {
        GameObject ghost = null!, box = null!;
        BoxCollider floor = null!, ghostCollider = null!;
        var engine = Load(s =>
        {
            // The floor is 1 thick and centred at -0.5, so its top is at y = 0.
            floor = Object(s, "Floor", new Vector3(0f, -0.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            ghost = Object(s, "ghost", new Vector3(-2f, 1f, 0f));
            Body(ghost, kinematic: false);
            ghostCollider = ghost.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            box = Object(s, "box", new Vector3(2f, 1f, 0f));
            Body(box, kinematic: false);
            box.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        });
        engine.Physics.IgnoreCollision(ghostCollider, floor);
        // Switched off and on again before any frame runs; the ignored pair has to outlast this.
        ghostCollider.Enabled = false;
        ghostCollider.Enabled = true;
        // Asked with the two colliders swapped, since the choice belongs to the pair and not to an
        // order.
        Assert.True(engine.Physics.GetIgnoreCollision(floor, ghostCollider));

        Run(engine, 90);
        Assert.True(ghost.Transform.Position.Y < -2f, $"the ghost stopped at {ghost.Transform.Position.Y}");
        // A box 0.5 high rests with its centre at 0.25, which shows that the floor still stops
        // other bodies.
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>Two parts of one figure overlap at rest: ignoring each other they never enter, until told to meet again.</summary>
    [Fact]
    public void Ignored_triggers_never_enter_until_they_meet_again_while_overlapping()
    {
        PhysicsLog upperLog = null!, lowerLog = null!;
        CapsuleCollider upper = null!, lower = null!;
        var engine = Load(s =>
        {
            var first = Object(s, "upper", new Vector3(0f, 0.4f, 0f));
            Body(first, kinematic: true);
            // The centres are 0.8 apart and each capsule is 1 long, so their ends overlap around y
            // = 0.
            upper = first.AddComponent(new CapsuleCollider { Radius = 0.15f, Height = 1f, IsTrigger = true });
            upperLog = first.AddComponent<PhysicsLog>();
            var second = Object(s, "lower", new Vector3(0f, -0.4f, 0f));
            Body(second, kinematic: true);
            lower = second.AddComponent(new CapsuleCollider { Radius = 0.15f, Height = 1f, IsTrigger = true });
            lowerLog = second.AddComponent<PhysicsLog>();
            // Set while the scene is being built, before a frame can report the overlap as an
            // enter.
            s.Engine.Physics.IgnoreCollision(upper, lower);
        });
        Run(engine, 20);
        Assert.Empty(upperLog.Triggers);
        Assert.Empty(lowerLog.Triggers);

        engine.Physics.IgnoreCollision(upper, lower, ignore: false);
        Assert.False(engine.Physics.GetIgnoreCollision(upper, lower));
        Run(engine, 20);
        // Nothing has moved, yet the enter must now be raised: once on each side, and not again in
        // each of the 20 frames.
        Assert.Same(lower, Assert.Single(upperLog.Triggers));
        Assert.Same(upper, Assert.Single(lowerLog.Triggers));
    }
}
