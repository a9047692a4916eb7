/*
 * Checks overlap, hypothetical-pose and ray queries against hand-placed shapes whose answers can
 * be worked out on paper, then checks that those queries and a busy physics step allocate no
 * managed memory. Both tests build their scene through Load, which runs the build callback before
 * it returns, so the colliders captured in locals are set by the time they are queried. The first
 * test ticks the engine once and then only asks questions. The second calls Physics.Step itself,
 * so nothing but the step and the queries runs inside the measured windows.
 */
using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Overlap_hypothetical_pose_and_ray_queries_answer_from_the_shapes()
    {
        SphereCollider part = null!, far = null!;
        BoxCollider wall = null!, floor = null!, slab = null!;
        var engine = Load(s =>
        {
            // A part on a child of a turning rig, as the characters' parts are.
            var rig = Object(s, "rig", Vector3.Zero);
            rig.AddComponent(new Rigidbody { UseGravity = false });
            var arm = Object(s, "arm", new Vector3(0f, 0f, 2f), rig.Transform);
            // The offset of 0.2 along local Z puts the sphere's centre at z = 2.2, in the middle
            // of the wall. A query that used only the object's position, or forgot to rotate the
            // offset, would get the turned case below wrong.
            part = arm.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true, Center = new Vector3(0f, 0f, 0.2f) });
            far = Object(s, "far", new Vector3(10f, 0f, 0f)).AddComponent(new SphereCollider { Radius = 0.3f });
            wall = Object(s, "wall", new Vector3(0f, 0f, 2.2f)).AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 0.1f) });
            floor = Object(s, "floor", new Vector3(0f, -5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 10f) });
            slab = Object(s, "slab", new Vector3(0f, -2f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(10f, 0.1f, 10f), IsTrigger = true });
        });
        engine.Tick(Frame);
        var physics = engine.Physics;

        Assert.True(physics.Overlaps(part, wall));
        Assert.False(physics.Overlaps(part, far));

        // Turned a quarter about the rig's axis, the arm's part would be at x = 2.2: clear of the wall, on the far sphere only if moved there.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.False(physics.WouldOverlap(part, new Vector3(2f, 0f, 0f), turned, wall));
        Assert.True(physics.WouldOverlap(part, new Vector3(0f, 0f, 2f), Quaternion.Identity, wall));
        // The given pose is for the object, not the sphere's centre: -0.2 plus the collider's
        // offset of 0.2 lands the centre exactly on the far sphere.
        Assert.True(physics.WouldOverlap(part, new Vector3(10f, 0f, -0.2f), Quaternion.Identity, far));

        // The floor's top is at -5 + 0.5 = -4.5, so a ray from y = 5 travels 9.5. It passes the
        // trigger slab on the way, which shows that triggers are skipped unless asked for.
        Assert.True(physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.True(physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, 20f, out hit, includeTriggers: true));
        Assert.Same(slab, hit.Collider);
        // A reach of 5 ends at y = 0, above the slab's top at -1.95 and the floor's at -4.5, so
        // the length limit alone makes this a miss.
        Assert.False(physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, 5f, out _));
    }

    [Fact]
    public void Queries_and_a_steady_step_allocate_nothing()
    {
        var movers = new List<Transform>();
        var logs = new List<PhysicsLog>();
        SphereCollider probe = null!;
        BoxCollider target = null!;
        var engine = Load(s =>
        {
            Object(s, "Floor", new Vector3(0f, -0.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(30f, 1f, 30f) });
            target = Object(s, "slab", new Vector3(0f, 3f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(30f, 0.1f, 30f), IsTrigger = true });
            for (var i = 0; i < 6; i++)
            {
                var box = Object(s, $"box{i}", new Vector3(2f * i - 5f, 0.5f, 0f));
                Body(box, kinematic: false);
                box.AddComponent(new BoxCollider());
            }
            for (var i = 0; i < 20; i++)
            {
                var part = Object(s, $"part{i}", new Vector3(i - 10f, 3f, 4f));
                Body(part, kinematic: true);
                probe = part.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
                var log = part.AddComponent<PhysicsLog>();
                // Room is reserved up front so that the log's own list does not grow, and so
                // allocate, inside a measured window. 1000 is far above the two entries or so a
                // part makes in each 63 steps.
                log.Triggers.Capacity = 1000;
                logs.Add(log);
                movers.Add(part.Transform);
            }
        });
        // Within this method the name Frame means this local function, not the frame length
        // constant. It moves the parts before stepping, so the step sees their new places.
        void Frame(int k)
        {
            // The parts bob through the slab: entries happen all the time, in steady state.
            foreach (var t in movers) t.Position = new Vector3(t.Position.X, 3f + 0.5f * MathF.Sin(0.1f * k + t.Position.X), 4f);
            engine.Physics.Step(GameTime.FixedStep);
            engine.Physics.Overlaps(probe, target);
            engine.Physics.WouldOverlap(probe, Vector3.Zero, Quaternion.Identity, target);
            engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out _);
        }
        // Warm-up: the boxes settle and the engine's collections reach their working size before
        // anything is measured.
        for (var k = 0; k < 300; k++) Frame(k);
        var entries = logs.Sum(l => l.Triggers.Count);
        // A steady allocation shows in every window; a one-off growth of a set or the runtime's own warm-up
        // (seen once on a loaded machine) does not repeat, so one clean window of three is enough.
        var allocated = new List<long>();
        for (var window = 0; window < 3 && (allocated.Count == 0 || allocated[^1] != 0); window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // k runs on from the last window (300, 400, 500), so the parts' motion has no jump
            // between windows. The result is added to the list only after the difference is taken,
            // so the list's growth is not counted.
            for (var k = 300 + window * 100; k < 400 + window * 100; k++) Frame(k);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated[^1]);
        // Guards against an empty success: zero bytes would prove little if no trigger callbacks
        // had run meanwhile.
        Assert.True(logs.Sum(l => l.Triggers.Count) > entries, "no entries were made while measuring");
    }
}
