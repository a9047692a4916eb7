/*
 * Checks when trigger entries are reported: once as an overlap starts, to both objects, even when
 * the overlap falls between two frames, and never with a push. Most scenes place a part and an
 * obstacle, let a FrameMover or a velocity drive one of them, and read the PhysicsLog lists after
 * a fixed number of frames. Other cases change the scene as it runs, by enabling a collider,
 * destroying objects from inside a callback or reloading. The last test compares limbs carried by
 * one figure with the same limbs moving on their own.
 */
using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Names the sphere's kind first and the box's second, except in the last value, where the
    /// static box is the trigger and the moving sphere is solid.
    /// </summary>
    public enum Pairing { KinematicKinematic, KinematicStatic, DynamicStatic, StaticTriggerKinematicSolid }

    /// <summary>
    /// A small sphere crosses a box, goes out the other side, and crosses back: two entries on each side,
    /// one per overlap start, whichever sides move and whichever side is the trigger.
    /// </summary>
    [Theory]
    [InlineData(Pairing.KinematicKinematic)]
    [InlineData(Pairing.KinematicStatic)]
    [InlineData(Pairing.DynamicStatic)]
    [InlineData(Pairing.StaticTriggerKinematicSolid)]
    public void Each_overlap_start_enters_once_on_both_sides(Pairing pairing)
    {
        PhysicsLog sphereLog = null!, boxLog = null!;
        FrameMover? mover = null;
        Rigidbody? dynamic = null;
        var engine = Load(s =>
        {
            var sphere = Object(s, "sphere", new Vector3(-2f, 0f, 0f));
            sphere.AddComponent(new SphereCollider { Radius = 0.25f, IsTrigger = pairing != Pairing.StaticTriggerKinematicSolid });
            sphereLog = sphere.AddComponent<PhysicsLog>();
            if (pairing == Pairing.DynamicStatic)
            {
                // Gravity is off so that the dynamic sphere keeps to the straight line the
                // kinematic one follows, and one set of numbers fits every pairing.
                dynamic = Body(sphere, kinematic: false, gravity: false);
                dynamic.AngularDamping = 0f;
            }
            else
            {
                Body(sphere, kinematic: true);
                mover = sphere.AddComponent(new FrameMover { Velocity = new Vector3(3f, 0f, 0f) });
            }

            var box = Object(s, "box", Vector3.Zero);
            box.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = pairing == Pairing.StaticTriggerKinematicSolid });
            boxLog = box.AddComponent<PhysicsLog>();
            // In the other pairings the box gets no Rigidbody, which leaves its collider static.
            if (pairing == Pairing.KinematicKinematic) Body(box, kinematic: true);
        });
        if (dynamic is not null) dynamic.Velocity = new Vector3(3f, 0f, 0f);

        // At 3 units a second for 90 frames the sphere goes from x = -2 to about 2.5. The overlap
        // lasts while x is within 0.5 + 0.25 = 0.75 of the centre, so it has ended well before the
        // sphere turns back.
        Run(engine, 90);
        Assert.Single(sphereLog.Triggers);
        Assert.Single(boxLog.Triggers);
        Assert.Equal("box", sphereLog.Triggers[0].GameObject.Name);
        Assert.Equal("sphere", boxLog.Triggers[0].GameObject.Name);

        // Back through the box: a second overlap, a second entry.
        if (mover is not null) mover.Velocity = new Vector3(-3f, 0f, 0f);
        if (dynamic is not null) dynamic.Velocity = new Vector3(-3f, 0f, 0f);
        Run(engine, 90);
        Assert.Equal(2, sphereLog.Triggers.Count);
        Assert.Equal(2, boxLog.Triggers.Count);
    }

    /// <summary>
    /// The part and the slab overlap from the first step and neither moves. Over a second of steps
    /// the pair must be remembered as already entered, or the log would fill up.
    /// </summary>
    [Fact]
    public void A_resting_overlap_reports_once_not_every_step()
    {
        PhysicsLog log = null!;
        var engine = Load(s =>
        {
            var part = Object(s, "part", Vector3.Zero);
            Body(part, kinematic: true);
            part.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f, IsTrigger = true });
            log = part.AddComponent<PhysicsLog>();
            Object(s, "slab", new Vector3(0f, 0.3f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(10f, 0.1f, 10f) });
        });
        Run(engine, 60);
        Assert.Single(log.Triggers);
    }

    [Fact]
    public void A_trigger_never_pushes_a_falling_body()
    {
        PhysicsLog log = null!;
        GameObject box = null!;
        var engine = Load(s =>
        {
            box = Object(s, "box", new Vector3(0f, 1f, 0f));
            Body(box, kinematic: false);
            box.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            log = box.AddComponent<PhysicsLog>();
            Object(s, "slab", Vector3.Zero).AddComponent(new BoxCollider { Size = new Vector3(10f, 0.2f, 10f), IsTrigger = true });
        });
        Run(engine, 60);
        // A free fall of one second covers about 4.9, from y = 1 to about -3.9. Had the slab held
        // the box up, it would rest near 0.1 + 0.25 = 0.35.
        Assert.True(box.Transform.Position.Y < -2f, $"the box stopped at {box.Transform.Position.Y}");
        Assert.Single(log.Triggers);
        // An overlap with a trigger goes to OnTriggerEnter only, even though the box itself is
        // solid.
        Assert.Empty(log.Collisions);
    }

    /// <summary>
    /// A thin obstacle rising at 45 units a second moves 0.75 a frame, ten times its thickness: no frame
    /// ends with it inside the small sphere, so only the swept test can see the hit.
    /// </summary>
    [Fact]
    public void A_thin_fast_box_cannot_pass_through_a_small_sphere_unseen()
    {
        PhysicsLog partLog = null!, obstacleLog = null!;
        GameObject obstacle = null!;
        var engine = Load(s =>
        {
            var part = Object(s, "part", Vector3.Zero);
            Body(part, kinematic: true);
            part.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            partLog = part.AddComponent<PhysicsLog>();

            // The start is chosen so that frames end at y = -0.3 and then 0.45, on either side of
            // the sphere. Another start could let a frame end inside it, and the test would then
            // pass without a sweep.
            obstacle = Object(s, "obstacle", new Vector3(0f, -3.3f, 0f));
            Body(obstacle, kinematic: true);
            obstacle.AddComponent(new BoxCollider { Size = new Vector3(4f, 0.05f, 4f) });
            obstacle.AddComponent(new FrameMover { Velocity = new Vector3(0f, 45f, 0f) });
            obstacleLog = obstacle.AddComponent<PhysicsLog>();
        });
        var seenInside = false;
        for (var i = 0; i < 12; i++)
        {
            engine.Tick(Frame);
            // 0.125 is the sphere's radius of 0.1 plus half the box's thickness, 0.025: closer
            // than that, the two overlap.
            seenInside |= MathF.Abs(obstacle.Transform.Position.Y) < 0.125f;
        }
        Assert.False(seenInside, "a frame ended with the box inside the sphere; the test would not need a sweep");
        Assert.True(obstacle.Transform.Position.Y > 1f);
        Assert.Single(partLog.Triggers);
        Assert.Single(obstacleLog.Triggers);
    }

    [Fact]
    public void A_disabled_collider_never_triggers_and_enabling_it_inside_enters()
    {
        PhysicsLog log = null!;
        SphereCollider sphere = null!;
        var engine = Load(s =>
        {
            var part = Object(s, "part", new Vector3(-2f, 0f, 0f));
            Body(part, kinematic: true);
            sphere = part.AddComponent(new SphereCollider { Radius = 0.25f, IsTrigger = true, Enabled = false });
            part.AddComponent(new FrameMover { Velocity = new Vector3(3f, 0f, 0f) });
            log = part.AddComponent<PhysicsLog>();
            Object(s, "slab", Vector3.Zero).AddComponent(new BoxCollider { Size = new Vector3(1f, 4f, 4f) });
        });
        // 80 frames at 0.05 each carry the sphere from x = -2 to about 2, right through the slab,
        // while its collider is off.
        Run(engine, 80);
        Assert.Empty(log.Triggers);

        // Parked inside the slab, the collider comes on: that is an overlap beginning.
        sphere.Transform.Position = Vector3.Zero;
        sphere.GameObject.GetComponent<FrameMover>()!.Velocity = Vector3.Zero;
        sphere.Enabled = true;
        Run(engine, 10);
        Assert.Single(log.Triggers);
    }

    /// <summary>
    /// The part overlaps three slabs at once, so more pairs are waiting when the first callback
    /// destroys it. Those must be dropped quietly: no entry in the log and no error from using a
    /// destroyed object.
    /// </summary>
    [Fact]
    public void A_callback_may_destroy_both_objects_and_nothing_more_reaches_them()
    {
        PhysicsLog second = null!;
        var engine = Load(s =>
        {
            var part = Object(s, "part", Vector3.Zero);
            Body(part, kinematic: true);
            part.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            // Added before the log so that it hears the entry first; the log, next on the same
            // object, must then hear nothing at all.
            part.AddComponent<DestroyOnEntry>();
            second = part.AddComponent<PhysicsLog>();
            for (var i = 0; i < 3; i++)
            {
                var slab = Object(s, $"slab{i}", new Vector3(0f, 0.1f * i, 0f));
                slab.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.05f, 2f) });
            }
        });
        Run(engine, 5);
        Assert.Null(engine.ActiveScene.FindByName("part"));
        Assert.Empty(second.Triggers);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void A_scene_reload_starts_a_fresh_world_whose_triggers_work()
    {
        // Lives outside the build callback, which runs again on reload, so it ends up holding the
        // log of the old scene and that of the new one.
        var logs = new List<PhysicsLog>();
        var engine = Load(s =>
        {
            var part = Object(s, "part", Vector3.Zero);
            Body(part, kinematic: true);
            part.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            logs.Add(part.AddComponent<PhysicsLog>());
            Object(s, "slab", Vector3.Zero).AddComponent(new BoxCollider { Size = new Vector3(2f, 0.1f, 2f) });
        });
        Run(engine, 3);
        Assert.Equal(2, engine.Physics.BodyCount);
        engine.ReloadActiveScene();
        Run(engine, 3);
        // Still two, not four: the bodies of the old scene are gone from the count.
        Assert.Equal(2, engine.Physics.BodyCount);
        Assert.Equal(2, logs.Count);
        // The old log must stay at one entry after the reload, and the new one must get its own,
        // although the same overlap was already entered in the old world.
        Assert.All(logs, l => Assert.Single(l.Triggers));
    }

    /// <summary>
    /// The limbs of one figure, moving together under one root, are looked up together: each limb hears what it hears
    /// when the same limbs move as objects of their own, in the same order, trigger limbs and solid ones alike, its
    /// neighbours and the limb it ignores included.
    /// </summary>
    [Fact]
    public void A_figures_limbs_hear_what_they_would_hear_apart()
    {
        var together = LimbsThroughAField(oneFigure: true);
        var apart = LimbsThroughAField(oneFigure: false);
        // Compares the lists in order, so the same entries heard in a different order fail as
        // well.
        Assert.Equal(apart, together);
        // What they heard: a trigger limb the solid boxes, a trigger and its solid neighbour, never the limb it ignores;
        // a solid limb the triggers and the runner, never a solid box.
        Assert.Contains("limb1<-solid0", together);
        // These checks on named pairs are needed because two runs that were wrong in the same way,
        // or heard nothing, would still be equal.
        Assert.Contains("limb1<-trigger2", together);
        Assert.Contains("limb1<-limb2", together);
        Assert.Contains("limb3<-trigger1", together);
        Assert.Contains("limb3<-runner", together);
        Assert.DoesNotContain("limb1<-limb0", together);
        Assert.DoesNotContain("limb3<-solid0", together);
    }

    /// <summary>Six limbs pass a row of solid and trigger boxes and meet a trigger coming the other way; what each object heard.</summary>
    private static List<string> LimbsThroughAField(bool oneFigure)
    {
        var logs = new List<PhysicsLog>();
        var limbs = new List<Collider>();
        var velocity = new Vector3(4f, 0f, 0f);
        var engine = Load(s =>
        {
            // The figure has no body, only a mover; with no figure, the null parent leaves the
            // limbs as root objects. Start places and velocity are the same in both layouts, so
            // only the grouping differs.
            var figure = oneFigure ? Object(s, "figure", Vector3.Zero) : null;
            figure?.AddComponent(new FrameMover { Velocity = velocity });
            for (var i = 0; i < 6; i++)
            {
                var limb = Object(s, $"limb{i}", new Vector3(0f, i * 0.45f, 0f), figure?.Transform);
                if (figure is null) limb.AddComponent(new FrameMover { Velocity = velocity });
                // Each limb has its own kinematic body even under the figure, so neighbours are
                // separate bodies that can trigger each other.
                Body(limb, kinematic: true, gravity: false);
                // Limbs 1 and 4 are triggers and the rest solid. They stand 0.45 apart, less than
                // their sizes, so neighbours overlap from the start and their pairs are part of
                // what is compared.
                var trigger = i is 1 or 4;
                limbs.Add(i % 3 == 0
                    ? limb.AddComponent(new SphereCollider { Radius = 0.25f, IsTrigger = trigger })
                    : limb.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 0.7f, IsTrigger = trigger }));
                logs.Add(limb.AddComponent<PhysicsLog>());
            }
            for (var i = 0; i < 4; i++)
            {
                var solid = Object(s, $"solid{i}", new Vector3(2f + i * 2f, i * 0.6f, 0f));
                solid.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.5f, 1f) });
                logs.Add(solid.AddComponent<PhysicsLog>());
                var trigger = Object(s, $"trigger{i}", new Vector3(3f + i * 2f, 2.2f - i * 0.6f, 0f));
                trigger.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.4f, 1f), IsTrigger = true });
                logs.Add(trigger.AddComponent<PhysicsLog>());
            }
            var runner = Object(s, "runner", new Vector3(12f, 1.35f, 0f));
            Body(runner, kinematic: true, gravity: false);
            runner.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
            // Runs at the limbs at the same speed: starting 12 apart and closing at 8 a second,
            // they meet near x = 6 after 1.5 of the run's 2 seconds.
            runner.AddComponent(new FrameMover { Velocity = -velocity });
            logs.Add(runner.AddComponent<PhysicsLog>());
        });
        // Needs the colliders to exist, so it comes after loading, but before the first tick, or
        // the overlapping pair could already have entered.
        engine.Physics.IgnoreCollision(limbs[0], limbs[1]);
        Run(engine, 120);
        Assert.Equal(0, engine.Log.ErrorCount);
        // Writes each entry as "hearer<-heard", grouped by hearer in creation order and, within
        // one, in the order heard, so both layouts give lists that can be compared directly.
        return logs.SelectMany(l => l.Triggers.Select(other => $"{l.GameObject.Name}<-{other.GameObject.Name}")).ToList();
    }

    private sealed class DestroyOnEntry : Behaviour
    {
        protected override void OnTriggerEnter(Collider other)
        {
            // The other collider is switched off first, while its object still exists; then both
            // objects are destroyed from inside the callback, this behaviour's own included.
            other.Enabled = false;
            Destroy(GameObject);
            Destroy(other.GameObject);
        }
    }
}
