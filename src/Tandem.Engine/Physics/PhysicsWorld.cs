using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Tandem.Engine.Physics;

/// <summary>
/// The engine's physics over one Jitter2 world: bodies for <see cref="Rigidbody"/> behaviours and for the
/// static colliders of objects without one, trigger and contact callbacks, joints, and a few queries.
/// <para>
/// A step (0.01 s, run by the engine after the behaviours' FixedUpdate) reads as its pipeline: transforms
/// go into bodies (kinematic targets, teleports, queued forces, damping) → joints engage or let go →
/// Jitter steps, single-threaded → dynamic bodies write their poses back → trigger entries are found →
/// trigger and contact callbacks are delivered, in a fixed order, after everything has been collected.
/// Bodies are added in the order their behaviours become enabled and the world is rebuilt at each scene
/// load, so a seeded run gives the same result every time.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic move longer than this in one step is a jump, not a motion: no velocity, no sweep.</summary>
    public const float TeleportDistance = 5f;

    private readonly GameEngine engine;
    private readonly List<PhysicsBody> bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> staticBodies = new();
    private readonly Dictionary<ulong, Collider> colliderByShape = new();
    private readonly List<Joint> joints = new();
    private readonly List<Collider> scratchColliders = new();
    private World world;
    private int nextColliderId;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        triggerCall = b => b.CallOnTriggerEnter(deliveringCollider!);
        collisionCall = b => b.CallOnCollisionEnter(deliveringCollision!);
        rayFilter = AcceptRayProxy;
        world = CreateWorld();
        Rehearse();
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the world, static collider bodies included.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>
    /// What the world has made so far: collider shapes (for new colliders, and anew for one that changed scale or
    /// body), joint constraints as a joint engages, and contacts as two solids begin to touch.
    /// </summary>
    public long MadeCount { get; private set; }

    internal void Step(float dt)
    {
        world.Gravity = Gravity;

        // Transforms into bodies.
        PushTransforms(dt);

        // Joints engage or let go to match their bodies' motion types; after the push, so a body that has
        // just gone limp is already where its transform is when its joint measures the pose.
        for (var i = 0; i < joints.Count; i++)
        {
            var engaged = joints[i].IsEngaged;
            joints[i].Refresh(world);
            if (joints[i].IsEngaged && !engaged) MadeCount++;
        }

        // The simulation; contact beginnings are collected as Jitter raises them.
        world.Step(dt, multiThread: false);

        // Bodies into transforms.
        PullTransforms(dt);

        // Trigger entries: the broad phase's pairs now, and what the step's motion passed through.
        FindTriggerEntries(dt);

        // Callbacks, last, so they may destroy objects or change colliders freely.
        Deliver();
    }

    /// <summary>At scene load, after the old scene's behaviours have left: an empty Jitter world.</summary>
    internal void Clear()
    {
        foreach (var pb in bodies)
        {
            if (pb.Owner is not null) pb.Owner.Body = null;
            foreach (var c in pb.Colliders)
            {
                c.Body = null;
                c.Shape = null;
            }
        }
        foreach (var j in joints) j.Release(world);
        bodies.Clear();
        staticBodies.Clear();
        colliderByShape.Clear();
        joints.Clear();
        ClearTriggerState();
        nextColliderId = 0;
        // The same Jitter world, emptied: a new one would grow its pair table and lists from small again in
        // every run, and the largest of those tables are made on the large-object heap, which only a full
        // collection frees.
        world.Clear();
    }

    // Jitter numbers every body, shape and contact it makes from one counter shared by the whole process, and
    // the order it meets pairs in follows those numbers: a run plays exactly the same only from the same count.
    // Jitter hands numbers out but cannot say where it stands, so the count is read (and, to start a recorded
    // run again, set) on its own field.
    private static readonly System.Reflection.FieldInfo? JitterIdCounter =
        typeof(World).GetField("_idCounter", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);

    /// <summary>Jitter's id count: where the next body, shape or contact is numbered from.</summary>
    public static ulong JitterIds
    {
        get => JitterIdCounter?.GetValue(null) is ulong count ? count : 0UL;
        set => JitterIdCounter?.SetValue(null, value);
    }

    private World CreateWorld()
    {
        var w = new World
        {
            // Every body stays awake: kinematic parts move every frame and limp bodies are few.
            AllowDeactivation = false,
            // Pairs that can never push are dropped before Jitter tests their shapes: jointed neighbours
            // overlap by design, and filtering after the test would run a full penetration solve for each
            // of them every step only to throw it away.
            BroadPhaseFilter = new SolidPairFilter(),
            NarrowPhaseFilter = null,
            Gravity = Gravity,
            // Jitter keeps its broad-phase pairs in a hash table salted per process, so the order in which
            // new contacts are made changes from one launch to the next. Solved in that order, a pile of
            // limp bodies lands a little differently each launch; solved by island and contact key, a
            // seeded run lands the same in every process.
            SolveMode = SolveMode.Deterministic,
        };
        return w;
    }

    /// <summary>The nearest live <see cref="Rigidbody"/> on <paramref name="obj"/> or above it.</summary>
    internal static Rigidbody? FindOwner(GameObject obj, bool liveOnly = false)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && (!liveOnly || rb.Body is not null)) return rb;
        }
        return null;
    }

    private sealed class SolidPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => IsSolidPair(proxyA, proxyB);
    }
}
