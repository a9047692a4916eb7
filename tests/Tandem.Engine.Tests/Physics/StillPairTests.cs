using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

/// <summary>
/// The trigger pass leaves alone what did not change: pairs of bodies that stood still, and pairs carried
/// together by a turning rig. These cases check that whatever does change a pair is still seen.
/// </summary>
public class StillPairTests
{
    public enum Change { Radius, Center, ChildMoved, TriggerSwitched, Disabled }

    /// <summary>
    /// Neither body moves: only the sphere's collider changes, out of the box and back in (or off and on
    /// again). Each return is an overlap beginning, whichever way the collider was changed.
    /// </summary>
    [Theory]
    [InlineData(Change.Radius)]
    [InlineData(Change.Center)]
    [InlineData(Change.ChildMoved)]
    [InlineData(Change.TriggerSwitched)]
    [InlineData(Change.Disabled)]
    public void A_shape_changed_out_of_a_still_overlap_and_back_enters_again(Change change)
    {
        PhysicsLog log = null!;
        SphereCollider sphere = null!;
        var engine = Load(s =>
        {
            // The sphere's centre stands 0.2 outside the box's face; its radius of 0.3 reaches 0.1 inside.
            var part = Object(s, "part", new Vector3(0.7f, 0f, 0f));
            Body(part, kinematic: true);
            var holder = change == Change.ChildMoved ? Object(s, "holder", new Vector3(0.7f, 0f, 0f), part.Transform) : part;
            sphere = holder.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            log = part.AddComponent<PhysicsLog>();
            Object(s, "box", Vector3.Zero).AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        });
        void Set(bool inside)
        {
            switch (change)
            {
                case Change.Radius: sphere.Radius = inside ? 0.3f : 0.1f; break;
                case Change.Center: sphere.Center = inside ? Vector3.Zero : new Vector3(0.3f, 0f, 0f); break;
                case Change.ChildMoved: sphere.Transform.LocalPosition = inside ? Vector3.Zero : new Vector3(0.3f, 0f, 0f); break;
                case Change.TriggerSwitched: sphere.IsTrigger = inside; break;
                default: sphere.Enabled = inside; break;
            }
        }

        Run(engine, 10);
        Assert.Single(log.Triggers);
        Set(inside: false);
        Run(engine, 10);
        Assert.Single(log.Triggers);
        Set(inside: true);
        Run(engine, 10);
        Assert.Equal(2, log.Triggers.Count);
        Assert.All(log.Triggers, c => Assert.Equal("box", c.GameObject.Name));
    }

    /// <summary>
    /// Two small trigger parts on a rig turning two revolutions a second: they overlap each other all the
    /// way round and enter once, while both sweep through a thin static slab on their circle, faster than
    /// any step could end with them inside it, and each enters it once.
    /// </summary>
    [Fact]
    public void Parts_turning_together_enter_each_other_once_and_a_thin_slab_they_sweep_through()
    {
        PhysicsLog near = null!, far = null!;
        GameObject nearPart = null!;
        var engine = Load(s =>
        {
            var rig = Object(s, "rig", Vector3.Zero);
            Body(rig, kinematic: true);
            rig.AddComponent(new FrameMover { AngularVelocityDegrees = new Vector3(0f, 720f, 0f) });
            (nearPart, near) = Part(s, rig, "near", 2f);
            (_, far) = Part(s, rig, "far", 2.08f);
            // Across the circle a quarter turn on, 0.02 thick along the parts' path.
            Object(s, "slab", new Vector3(0f, 0f, -2.05f)).AddComponent(new BoxCollider { Size = new Vector3(0.02f, 1f, 1f), IsTrigger = true });
        });
        var seenInside = false;
        for (var i = 0; i < 20; i++)
        {
            engine.Tick(Frame);
            seenInside |= MathF.Abs(nearPart.Transform.Position.X) < 0.06f;
        }
        Assert.False(seenInside, "a frame ended with a part inside the slab; the test would not need a sweep");
        Assert.True(nearPart.Transform.Position.X < 0f, "the rig did not carry the parts past the slab");
        Assert.Equal(["far", "slab"], near.Triggers.Select(c => c.GameObject.Name).Order());
        Assert.Equal(["near", "slab"], far.Triggers.Select(c => c.GameObject.Name).Order());
    }

    private static (GameObject, PhysicsLog) Part(Scene s, GameObject rig, string name, float radius)
    {
        var part = Object(s, name, new Vector3(radius, 0f, 0f), rig.Transform);
        Body(part, kinematic: true);
        part.AddComponent(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        return (part, part.AddComponent<PhysicsLog>());
    }
}
