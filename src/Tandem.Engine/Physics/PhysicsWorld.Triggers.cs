// How triggers are found. Jitter2 runs its narrow phase only for pairs with an active dynamic body, so the
// pairs this game cares most about (obstacles, which are kinematic, against the posed kinematic body
// parts; the static score and sound slabs against obstacles) never reach its filters or BeginCollide.
// After each step the engine therefore finds them itself. Only what changed can change a pair: a pair of
// two bodies that did not move, whose shapes stayed as they were, overlaps exactly as it did after the
// last step and keeps its state untested. Every body that moved (by motion, by a jump of its transform,
// or by a collider joining, being placed anew or turning trigger) asks the broad phase for the shapes
// near its path, and each pair where either collider is a trigger and at least one side has a Rigidbody
// is tested with NarrowPhase.Overlap. A pair reports an entry when it overlaps now and did not at the end
// of the previous step; it reports again only after it has stopped overlapping. Between two steps an
// obstacle can move further than a thin part is thick, so a moving pair that is apart at the end is also
// swept along the step's motion (linear and angular, NarrowPhase.Sweep bounded by the step), and a pair
// that touched during the step counts as an entry even if the two are apart again at its end.
// A pair carried together over the step (two parts on the turning rig) did not move relative to itself
// and needs no sweep (PhysicsWorld.Sweeps.cs).
// Triggers never push: the broad-phase filter drops every pair that involves one before Jitter tests it.

using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Sized for a busy run from the start (a boost's rush, a ring's many parts against the pair), so the
    // pass does not grow them in the middle of play.
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly List<PairEntry> triggerEntries = new(64);
    private Dictionary<ulong, Overlap> overlapping = new(256);
    private Dictionary<ulong, Overlap> wasOverlapping = new(256);

    // Moved colliders of one object, at least this many, ask the broad phase once for all of them.
    private const int OneQueryParts = 4;
    private readonly List<Collider> group = new(64);
    private readonly List<IDynamicTreeProxy> nearParts = new(256);
    private readonly List<NearShape> nearShapes = new(64);
    private readonly List<NearShape> nearTriggers = new(64);
    private JBoundingBox[] partBoxes = new JBoundingBox[32];

    private readonly record struct PairEntry(ulong Key, Collider A, Collider B) : IPairKeyed;

    /// <summary>A trigger pair overlapping at the end of a step, with the shapes it was found with.</summary>
    private readonly record struct Overlap(Collider A, Collider B, ColliderShape ShapeA, ColliderShape ShapeB);

    private void FindTriggerEntries(float dt)
    {
        // How far anything moved this step bounds how far a partner may have been from its end pose.
        var reach = 0f;
        foreach (var pb in bodies)
        {
            MarkMoved(pb);
            if (pb.Swept) reach = MathF.Max(reach, MotionReach(pb, dt));
        }
        KeepStillOverlaps();
        // Moved bodies side by side under one root (the pair's limbs) are tested together. Entries are delivered
        // in the pairs' order, whatever order the colliders were tested in.
        Transform? groupRoot = null;
        foreach (var pb in bodies)
        {
            if (!pb.Moved) continue;
            var root = RootOf(pb);
            if (root != groupRoot)
            {
                TestGroup(reach, dt);
                groupRoot = root;
            }
            group.AddRange(pb.Colliders);
        }
        TestGroup(reach, dt);
        (wasOverlapping, overlapping) = (overlapping, wasOverlapping);
        overlapping.Clear();
    }

    /// <summary>Whether the body's pose or shapes changed since the last pass; either can change its pairs.</summary>
    private static void MarkMoved(PhysicsBody pb)
    {
        var body = pb.Body;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        pb.Moved = pb.ShapesChanged || position != pb.PassPosition || rotation != pb.PassRotation;
        pb.ShapesChanged = false;
        pb.PassPosition = position;
        pb.PassRotation = rotation;
    }

    /// <summary>Overlaps between two bodies that did not move stand as they were.</summary>
    private void KeepStillOverlaps()
    {
        foreach (var (key, pair) in wasOverlapping)
        {
            // A collider that left or was rebuilt has a new shape (or none), and its pairs are found anew.
            if (pair.A.Shape != pair.ShapeA || pair.B.Shape != pair.ShapeB) continue;
            if (pair.A.Body!.Moved || pair.B.Body!.Moved) continue;
            overlapping[key] = pair;
        }
    }

    /// <summary>The trigger pairs of one moved collider with whatever the broad phase finds near its path.</summary>
    private void TestAround(Collider c, float reach, float dt)
    {
        var box = PathBox(c, reach, dt);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        TestCandidates(c, dt);
    }

    private static Transform RootOf(PhysicsBody pb)
    {
        var t = pb.Object.Transform;
        while (t.Parent is { } up) t = up;
        return t;
    }

    private void TestGroup(float reach, float dt)
    {
        if (group.Count >= OneQueryParts) TestPartsAround(group, reach, dt);
        else foreach (var c in group) TestAround(c, reach, dt);
        group.Clear();
    }

    /// <summary>
    /// The trigger pairs of moved colliders of one object (the posed pair's limbs). They lie close together and
    /// their paths overlap, so the broad phase is asked once, for the box around them all. Each part then takes the
    /// shapes the tree would have given its own box, in the order the tree would have given them; a solid part only
    /// the triggers among them, since two solid shapes never make a trigger pair (its own solid limbs drop out).
    /// </summary>
    private void TestPartsAround(List<Collider> parts, float reach, float dt)
    {
        if (partBoxes.Length < parts.Count) partBoxes = new JBoundingBox[parts.Count * 2];
        var around = PathBox(parts[0], reach, dt);
        partBoxes[0] = around;
        for (var i = 1; i < parts.Count; i++)
        {
            partBoxes[i] = PathBox(parts[i], reach, dt);
            around = JBoundingBox.CreateMerged(around, partBoxes[i]);
        }
        var tree = world.DynamicTree;
        nearParts.Clear();
        tree.Query(nearParts, around);
        nearShapes.Clear();
        nearTriggers.Clear();
        foreach (var proxy in nearParts)
        {
            if (proxy is not ColliderShape shape) continue;
            // A leaf the tree's own query reaches is one whose box overlaps the query's (the boxes of its branch
            // hold its own, so they overlap it too), or the root, which it reaches always; it keeps the leaf when
            // the shape's own box overlaps.
            var reached = proxy.NodePtr == tree.Root ? Everywhere : tree.Nodes[proxy.NodePtr].ExpandedBox;
            var near = new NearShape(proxy, new TreeBox(proxy.WorldBoundingBox), reached);
            nearShapes.Add(near);
            if (shape.Collider.IsTrigger) nearTriggers.Add(near);
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var box = partBoxes[i];
            var treeBox = new TreeBox(box);
            candidates.Clear();
            foreach (ref readonly var n in CollectionsMarshal.AsSpan(parts[i].IsTrigger ? nearShapes : nearTriggers))
                if (!(TreeBox.Disjoint(n.Box, treeBox) | TreeBox.Disjoint(n.Reached, treeBox))) candidates.Add(n.Proxy);
            if (candidates.Count > 0) TestCandidates(parts[i], dt);
        }
    }

    /// <summary>
    /// A shape near a group of moved parts, with the boxes the tree's query would have judged it by: the shape's own,
    /// and the one that decides whether the query reaches it.
    /// </summary>
    private readonly record struct NearShape(IDynamicTreeProxy Proxy, TreeBox Box, TreeBox Reached);

    private static readonly TreeBox Everywhere = new(new JVector(float.NegativeInfinity), new JVector(float.PositiveInfinity));

    /// <summary>The box around a moved collider's path over the step, widened by how far any partner moved.</summary>
    private static JBoundingBox PathBox(Collider c, float reach, float dt)
    {
        var pb = c.Body!;
        var shape = c.Shape!;
        var box = shape.WorldBoundingBox;
        if (!pb.IsStatic)
        {
            shape.CalculateBoundingBox(pb.StartRotation, pb.StartPosition, out var start);
            box = JBoundingBox.CreateMerged(start, box);
        }
        var margin = new JVector(reach + pb.StepAngularVelocity.Length() * dt * c.Extent);
        return new JBoundingBox(box.Min - margin, box.Max + margin);
    }

    /// <summary>Tests the moved collider against the broad phase's candidates near its path.</summary>
    private void TestCandidates(Collider c, float dt)
    {
        var pb = c.Body!;
        var shape = c.Shape!;
        var end = shape.WorldBoundingBox;
        foreach (var proxy in candidates)
        {
            if (!TriggerPair(shape, proxy, out var a, out var b)) continue;
            var otherBody = b.Body!;
            // Between two moved bodies the lower collider id tests: each one's box reaches the other.
            if (otherBody.Moved && b.Id < a.Id) continue;
            var key = PairKey(a, b);
            if (!JBoundingBox.Disjoint(end, b.Shape!.WorldBoundingBox) && Overlaps(a, b))
            {
                var pair = a.Id < b.Id ? new Overlap(a, b, a.Shape!, b.Shape!) : new Overlap(b, a, b.Shape!, a.Shape!);
                if (overlapping.TryAdd(key, pair) && !wasOverlapping.ContainsKey(key)) triggerEntries.Add(Entry(key, a, b));
                continue;
            }
            if (!pb.Swept && !otherBody.Swept) continue;
            if (wasOverlapping.ContainsKey(key) || StoodStill(a, b) || !SweptTouch(a, b, dt)) continue;
            triggerEntries.Add(Entry(key, a, b));
        }
    }

    /// <summary>
    /// Two colliders of different bodies, at least one a trigger, at least one on a Rigidbody, not ignoring each
    /// other, and at least one side listening to the other's entries.
    /// </summary>
    private bool TriggerPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB, out Collider a, out Collider b)
    {
        a = null!;
        b = null!;
        if (proxyA is not ColliderShape shapeA || proxyB is not ColliderShape shapeB) return false;
        a = shapeA.Collider;
        b = shapeB.Collider;
        var bodyA = a.Body!;
        var bodyB = b.Body!;
        return bodyA != bodyB && (a.IsTrigger || b.IsTrigger) && !(bodyA.IsStatic && bodyB.IsStatic) && !a.Ignores(b) && (a.Hears(b) || b.Hears(a));
    }

    private static ulong PairKey(Collider a, Collider b)
    {
        var (low, high) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((ulong)(uint)low << 32) | (uint)high;
    }

    private static PairEntry Entry(ulong key, Collider a, Collider b) => a.Id < b.Id ? new(key, a, b) : new(key, b, a);

    private void ClearTriggerState()
    {
        overlapping.Clear();
        wasOverlapping.Clear();
        triggerEntries.Clear();
        contactEntries.Clear();
    }
}
