/*
 * Tests when a Joint takes hold, when it lets go and whether it keeps its bodies together. A joint
 * sits on one body and names the other as ConnectedBody; it is engaged only while enabled and with
 * both bodies dynamic. The limb test follows the change from posed to limp and on to rest, while
 * the second test switches one end back and forth. Changes of IsKinematic are checked after at
 * least one frame has run.
 */
using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// A three-part limb hangs as posed kinematic triggers, then goes limp the way a character does at game
    /// over: triggers off, bodies dynamic. The joints engage in the pose they find, so nothing jumps; the
    /// limb falls together onto the floor and its parts stay joined.
    /// </summary>
    [Fact]
    public void A_posed_limb_goes_limp_without_jumping_and_stays_joined()
    {
        var parts = new List<GameObject>();
        var engine = Load(s =>
        {
            Object(s, "Floor", new Vector3(0f, -3.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            var root = Object(s, "character", Vector3.Zero);
            Rigidbody? previous = null;
            for (var i = 0; i < 3; i++)
            {
                // The parts stand 0.6 apart along X, each turned 0.3 radians further than the one
                // before, so the joints have to engage in a bent pose.
                var part = Object(s, $"part{i}", new Vector3(0.6f * i, 0f, 0f), root.Transform);
                part.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * i);
                var body = Body(part, kinematic: true);
                part.AddComponent(new CapsuleCollider { Radius = 0.15f, Height = 0.7f, Direction = 0, IsTrigger = true });
                // The first part has nothing to hang from and gets no joint. The second gets a
                // CharacterJoint and the third a HingeJoint, so both kinds are covered.
                if (previous is not null)
                {
                    Joint joint = i == 1
                        ? new CharacterJoint { ConnectedBody = previous, Anchor = new Vector3(-0.3f, 0f, 0f), Axis = Vector3.UnitX, SwingLimit = 40f }
                        : new HingeJoint { ConnectedBody = previous, Anchor = new Vector3(-0.3f, 0f, 0f), Axis = Vector3.UnitZ, MinAngle = -60f, MaxAngle = 10f };
                    part.AddComponent(joint);
                }
                previous = body;
                parts.Add(part);
            }
        });
        Run(engine, 10);
        // The first part has no Joint at all, hence the fallback to false.
        Assert.All(parts, p => Assert.False(p.GetComponent<Joint>()?.IsEngaged ?? false));

        var start = parts.Select(p => p.Transform.Position).ToArray();
        // Where each joint's anchor sits on the part before it: the two must stay together.
        var anchorOnPrevious = new Vector3[parts.Count];
        // Has to be taken while the limb is still posed. Part 1's anchor lies at about (0.313,
        // -0.089) in the world, and as part 0 is unturned at the origin, that is also the spot
        // recorded on part 0.
        for (var i = 1; i < parts.Count; i++)
            anchorOnPrevious[i] = parts[i - 1].Transform.InverseTransformPoint(parts[i].Transform.TransformPoint(parts[i].GetComponent<Joint>()!.Anchor));
        foreach (var part in parts)
        {
            part.GetComponent<CapsuleCollider>()!.IsTrigger = false;
            part.GetComponent<Rigidbody>()!.IsKinematic = false;
        }
        // A single frame is enough for the joints to engage, and too short for gravity to add much
        // speed or distance, so a large value here would come from a joint pulling its parts into
        // place.
        engine.Tick(Frame);
        Assert.All(parts, p => Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Length() < 1f, "a part jumped on going limp"));
        for (var i = 0; i < parts.Count; i++) Assert.True(Vector3.Distance(start[i], parts[i].Transform.Position) < 0.05f);
        Assert.All(parts.Skip(1), p => Assert.True(p.GetComponent<Joint>()!.IsEngaged));

        Run(engine, 180);
        for (var i = 1; i < parts.Count; i++)
        {
            var joint = parts[i].GetComponent<Joint>()!;
            // The same point is worked out from both sides, through the part that holds the joint
            // and through the one before it; the gap between the two is how far the joint has
            // opened.
            var here = parts[i].Transform.TransformPoint(joint.Anchor);
            var there = parts[i - 1].Transform.TransformPoint(anchorOnPrevious[i]);
            Assert.True(Vector3.Distance(here, there) < 0.02f, $"joint {i} opened by {Vector3.Distance(here, there)}");
        }
        // The floor's top is at -3 and the capsules have a radius of 0.15, so a part lying flat
        // has its centre near -2.85.
        Assert.All(parts, p => Assert.InRange(p.Transform.Position.Y, -3.1f, -2.7f));
        Assert.All(parts, p => Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f));
    }

    [Fact]
    public void A_joint_lets_go_when_an_end_turns_kinematic_again()
    {
        Rigidbody a = null!, b = null!;
        CharacterJoint joint = null!;
        var engine = Load(s =>
        {
            var first = Object(s, "a", Vector3.Zero);
            a = Body(first, kinematic: false, gravity: false);
            // Two radii of 0.2 at a distance of 0.5 leave a gap of 0.1, and gravity is off, so
            // neither contact nor falling plays a part.
            first.AddComponent(new SphereCollider { Radius = 0.2f });
            var second = Object(s, "b", new Vector3(0.5f, 0f, 0f));
            b = Body(second, kinematic: false, gravity: false);
            second.AddComponent(new SphereCollider { Radius = 0.2f });
            joint = second.AddComponent(new CharacterJoint { ConnectedBody = a, Anchor = new Vector3(-0.25f, 0f, 0f) });
        });
        Run(engine, 2);
        Assert.True(joint.IsEngaged);
        // This is the connected body, not the one that carries the joint: either end turning
        // kinematic has to release it.
        a.IsKinematic = true;
        Run(engine, 2);
        Assert.False(joint.IsEngaged);
        a.IsKinematic = false;
        Run(engine, 2);
        Assert.True(joint.IsEngaged);
        joint.Enabled = false;
        // No frame runs in between, so disabling the joint must release it at once.
        Assert.False(joint.IsEngaged);
    }
}
