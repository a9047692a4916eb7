/*
 * Checks how rigid bodies respond to torque, gravity, contacts and transforms moved by game code,
 * and that a run can be repeated exactly. The torque tests share Rig and Turner: Rig builds one
 * gravity-free body, and Turner applies torque in FixedUpdate according to flags the test sets
 * between ticks. Those tests tick by exactly one fixed step, because they compare velocities step
 * by step; the others run whole frames and allow tolerances. Since the first tick steps before
 * behaviours have started, the torque tests spend one tick before they switch a control on.
 */
using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>Turns its body the way the player's controls turn the rig: 20 rad/s² about local Y per held side.</summary>
    private sealed class Turner : Behaviour
    {
        public bool Left { get; set; }

        public bool Right { get; set; }

        /// <summary>
        /// Counts FixedUpdate calls, which lets a test prove that one tick made exactly one step.
        /// </summary>
        public int Steps { get; private set; }

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // Two separate tests rather than an either-or, so with both flags set the torques of
            // -20 and +20 are both added and cancel.
            if (Left) body.AddRelativeTorque(new Vector3(0f, -20f, 0f), ForceMode.Acceleration);
            if (Right) body.AddRelativeTorque(new Vector3(0f, 20f, 0f), ForceMode.Acceleration);
            Steps++;
        }
    }

    private static (GameEngine, Rigidbody, Turner) Rig(Quaternion rotation, RigidbodyConstraints constraints)
    {
        Rigidbody rig = null!;
        Turner turner = null!;
        var engine = Load(s =>
        {
            var obj = Object(s, "rig", Vector3.Zero);
            obj.Transform.Rotation = rotation;
            // Without damping or gravity the torque is the only thing that changes the spin, so
            // the expected velocity can be compared exactly.
            rig = obj.AddComponent(new Rigidbody { UseGravity = false, AngularDamping = 0f, Mass = 3f, Constraints = constraints });
            // The long, off-centre capsule and the mass of 3 give the body an uneven inertia. If
            // acceleration torque were divided by mass or inertia, the velocities would no longer
            // match the plain sum.
            obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 4f, Direction = 2, Center = new Vector3(0.5f, 0f, 0f) });
            turner = obj.AddComponent<Turner>();
        });
        return (engine, rig, turner);
    }

    [Fact]
    public void Acceleration_torque_adds_its_value_times_the_step_each_step_ignoring_mass_and_inertia()
    {
        var (engine, rig, turner) = Rig(Quaternion.Identity,
            RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ);
        // The first frame's step comes before any behaviour has started.
        engine.Tick(GameTime.FixedStep);
        Assert.Equal(Vector3.Zero, rig.AngularVelocity);
        turner.Right = true;
        var expected = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            engine.Tick(GameTime.FixedStep);
            // Built up by the same repeated float addition as the body's velocity, 20 × 0.01 = 0.2
            // a step, so the two can be equal to the last bit. A single multiplication could round
            // differently.
            expected += 20f * GameTime.FixedStep;
            Assert.Equal(frame + 1, turner.Steps);
            Assert.Equal(new Vector3(0f, expected, 0f), rig.AngularVelocity);
        }
        // Uses a literal 0.01 in place of the constant: 30 steps come to 6 rad/s. A changed fixed
        // step would pass the loop above but fail here.
        Assert.Equal(30 * 0.01f * 20f, rig.AngularVelocity.Y, 4);

        // Both controls held: the two torques cancel exactly and the turn holds its speed.
        turner.Left = true;
        var held = rig.AngularVelocity;
        Run(engine, 20, GameTime.FixedStep);
        Assert.Equal(held, rig.AngularVelocity);
    }

    [Fact]
    public void Relative_torque_turns_about_the_bodys_own_up_axis()
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        // Rotation is left free here, since the expected spin has both an X and a Y part and a
        // frozen axis would remove one.
        var (engine, rig, turner) = Rig(tilt, RigidbodyConstraints.FreezePosition);
        engine.Tick(GameTime.FixedStep);
        turner.Right = true;
        engine.Tick(GameTime.FixedStep);
        // The body's up axis is about (-0.565, 0.825, 0) after the tilt, so one step of 0.2 about
        // it gives about (-0.113, 0.165, 0). Torque about world Y would give (0, 0.2, 0) and fail.
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        Assert.True(Vector3.Distance(up * 0.2f, rig.AngularVelocity) < 1e-5f, $"{rig.AngularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_falls_once_switched_to_dynamic()
    {
        Rigidbody body = null!;
        var engine = Load(s =>
        {
            var obj = Object(s, "obstacle", new Vector3(0f, -10f, 0f));
            body = Body(obj, kinematic: true);
            obj.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
            obj.AddComponent(new FrameMover { Velocity = new Vector3(0f, 6f, 0f), AngularVelocityDegrees = new Vector3(0f, 90f, 0f) });
        });
        Run(engine, 60);
        var t = body.Transform;
        // The body may trail the transform by one frame's movement: 6 / 60 = 0.1, just inside the
        // limit.
        Assert.True(Vector3.Distance(t.Position, body.Position) < 0.11f, $"{t.Position} vs {body.Position}");
        // One frame's turn is 90 / 60 = 1.5 degrees, and the dot product is the cosine of half of
        // that, about 0.99991. The absolute value is needed because a quaternion and its negative
        // are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, body.Rotation)) > 0.9999f);

        // Game over: the obstacle stops being moved and falls.
        body.GameObject.GetComponent<FrameMover>()!.Enabled = false;
        body.IsKinematic = false;
        var from = t.Position.Y;
        Run(engine, 30);
        var fallen = from - t.Position.Y;
        // The range also shows that the old upward motion is not carried over: starting at 6 units
        // a second, the box would end about 1.8 higher instead.
        Assert.InRange(fallen, 0.9f, 1.5f); // ½·g·t² = 1.23 for half a second
        Assert.True(body.Velocity.Y < -4f);
    }

    [Fact]
    public void A_box_landing_on_the_floor_begins_one_contact_with_upward_normals_on_the_floor()
    {
        PhysicsLog boxLog = null!, floorLog = null!;
        BoxCollider floor = null!;
        var engine = Load(s =>
        {
            var floorObj = Object(s, "Floor", new Vector3(0f, -0.5f, 0f));
            floor = floorObj.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            floorLog = floorObj.AddComponent<PhysicsLog>();
            var box = Object(s, "box", new Vector3(0.3f, 2f, -0.2f));
            Body(box, kinematic: false);
            box.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
            boxLog = box.AddComponent<PhysicsLog>();
        });
        Run(engine, 180);
        // In three seconds the box falls 1.5, lands and rests, yet hears one entry: a contact that
        // lasts is not reported again.
        var hit = Assert.Single(boxLog.Collisions);
        Assert.Same(floor, hit.Collider);
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            // Each side gets the normal pointing towards itself: up for the box, and down for the
            // floor below.
            Assert.True(c.Normal.Y > 0.95f, $"normal {c.Normal}");
            Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        }
        var seen = Assert.Single(floorLog.Collisions);
        Assert.Equal("box", seen.GameObject.Name);
        Assert.All(seen.Contacts, c => Assert.True(c.Normal.Y < -0.95f));
        Assert.InRange(boxLog.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Colliders_on_a_body_and_its_children_form_one_compound_body()
    {
        GameObject root = null!, child = null!;
        var engine = Load(s =>
        {
            root = Object(s, "root", new Vector3(0f, 5f, 0f));
            root.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
            root.AddComponent(new SphereCollider { Radius = 0.2f, Center = new Vector3(0f, 0.5f, 0f) });
            child = Object(s, "child", new Vector3(2f, 5f, 0f), root.Transform);
            child.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f });
            // The body is added after the colliders and the child, so it has to gather shapes that
            // already exist, including those on child objects.
            Body(root, kinematic: false);
        });
        Assert.Equal(1, engine.Physics.BodyCount);
        Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<CapsuleCollider>()!.AttachedRigidbody);
        Run(engine, 30);
        Assert.True(root.Transform.Position.Y < 4.2f);
        // A fall of about 1.2 in half a second must keep the child 2 away from the root. If it had
        // its own body, or stayed static, the gap would change.
        Assert.Equal(2f, Vector3.Distance(root.Transform.Position, child.Transform.Position), 3);

        // Without the body, the colliders stay where they are as static ones: one static body per object.
        root.GetComponent<Rigidbody>()!.Enabled = false;
        // The root's box and sphere share one static body and the child's capsule has another,
        // which makes two. No tick comes between, so the change must show at once.
        Assert.Equal(2, engine.Physics.BodyCount);
        Assert.Null(child.GetComponent<CapsuleCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_bit_identical_poses()
    {
        // Builds a fresh engine for each run, so no state carries over, and returns the positions
        // in creation order so the two arrays line up.
        static Vector3[] RunOnce()
        {
            var objects = new List<GameObject>();
            var engine = Load(s =>
            {
                Object(s, "Floor", new Vector3(0f, -0.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
                for (var i = 0; i < 8; i++)
                {
                    // The slight offsets, tilts, differing masses and mixed shapes make the pile
                    // topple into many contacts, where a small difference in the order of work
                    // would grow into a visible one.
                    var box = Object(s, $"box{i}", new Vector3(0.2f * (i % 3), 1f + 1.1f * i, 0.15f * (i % 2)));
                    box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f * i, 0f);
                    Body(box, kinematic: false).Mass = 1f + i;
                    if (i % 2 == 0) box.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.5f, 0.6f) });
                    else box.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 1f, Direction = 0 });
                    objects.Add(box);
                }
                var sweeper = Object(s, "sweeper", new Vector3(-4f, 0.5f, 0f));
                Body(sweeper, kinematic: true);
                sweeper.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 3f) });
                // In the four seconds of the run the sweeper travels about 8 units, from x = -4
                // through the pile to about x = 4.
                sweeper.AddComponent(new FrameMover { Velocity = new Vector3(2f, 0f, 0f) });
                objects.Add(sweeper);
            });
            Run(engine, 240);
            return objects.Select(o => o.Transform.Position).ToArray();
        }

        var first = RunOnce();
        var second = RunOnce();
        // Vectors are compared component by component with no tolerance, so a difference in the
        // last bit fails the test.
        Assert.Equal(first, second);
    }
}
