// How triggers are found. Jitter2 runs its narrow phase only for pairs with an active dynamic body, so the
// pairs this game cares most about (obstacles, which are kinematic, against the posed kinematic body
// parts; the static score and sound slabs against obstacles) never reach its filters or BeginCollide.
// After each step the engine therefore walks the broad phase's candidate pairs itself
// (world.DynamicTree.EnumerateOverlaps), keeps those where either collider is a trigger and at least one
// side has a Rigidbody, tests the exact shapes with NarrowPhase.Overlap, and records the overlapping pairs.
// A pair reports an entry when it overlaps now and did not at the end of the previous step; it reports
// again only after it has stopped overlapping. Between two steps an obstacle can move further than a thin
// part is thick, so every body that moved also sweeps its shapes along the step's motion (linear and
// angular, NarrowPhase.Sweep bounded by the step) against the shapes the tree finds near its path, and a
// pair that touched during the step counts as an entry even if the two are apart again at its end.
// Triggers never push: the narrow-phase filter drops every contact that involves one.

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> overlapPair;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly HashSet<ulong> sweptEntries = new();
    private readonly List<PairEntry> triggerEntries = new();
    private HashSet<ulong> overlapping = new();
    private HashSet<ulong> wasOverlapping = new();

    private readonly record struct PairEntry(ulong Key, Collider A, Collider B);

    private void FindTriggerEntries(float dt)
    {
        world.DynamicTree.EnumerateOverlaps(overlapPair, multiThread: false);
        FindSweptEntries(dt);
        (wasOverlapping, overlapping) = (overlapping, wasOverlapping);
        overlapping.Clear();
        sweptEntries.Clear();
    }

    private void OnOverlapPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!TriggerPair(proxyA, proxyB, out var a, out var b)) return;
        var bodyA = a.Shape!.RigidBody;
        var bodyB = b.Shape!.RigidBody;
        if (!NarrowPhase.Overlap(a.Shape, b.Shape, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position)) return;
        var key = PairKey(a, b);
        if (overlapping.Add(key) && !wasOverlapping.Contains(key)) triggerEntries.Add(Entry(key, a, b));
    }

    private void FindSweptEntries(float dt)
    {
        // How far anything moved this step bounds how far a partner may have been from its end pose.
        var reach = 0f;
        foreach (var pb in bodies)
            if (pb.Swept) reach = MathF.Max(reach, MotionReach(pb, dt));
        if (reach == 0f) return;

        foreach (var pb in bodies)
        {
            if (!pb.Swept) continue;
            foreach (var c in pb.Colliders)
            {
                var shape = c.Shape!;
                shape.CalculateBoundingBox(pb.StartRotation, pb.StartPosition, out var start);
                var box = JBoundingBox.CreateMerged(start, shape.WorldBoundingBox);
                var margin = new JVector(reach + pb.StepAngularVelocity.Length() * dt * c.Extent);
                box = new JBoundingBox(box.Min - margin, box.Max + margin);
                candidates.Clear();
                world.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (!TriggerPair(shape, proxy, out var a, out var b)) continue;
                    var key = PairKey(a, b);
                    if (overlapping.Contains(key) || wasOverlapping.Contains(key) || sweptEntries.Contains(key)) continue;
                    if (!SweptTouch(a, b, dt)) continue;
                    sweptEntries.Add(key);
                    triggerEntries.Add(Entry(key, a, b));
                }
            }
        }
    }

    private static float MotionReach(PhysicsBody pb, float dt)
    {
        var extent = 0f;
        foreach (var c in pb.Colliders) extent = MathF.Max(extent, c.Extent);
        return (pb.StepVelocity.Length() + pb.StepAngularVelocity.Length() * extent) * dt;
    }

    /// <summary>Did the two shapes touch at any moment of the step, each moving as it did?</summary>
    private static bool SweptTouch(Collider a, Collider b, float dt)
    {
        StartOfStep(a.Body!, out var positionA, out var rotationA, out var velocityA, out var angularA);
        StartOfStep(b.Body!, out var positionB, out var rotationB, out var velocityB, out var angularB);
        var status = NarrowPhase.Sweep(a.Shape!, b.Shape!, rotationA, rotationB, positionA, positionB,
            velocityA, velocityB, angularA, angularB, a.Extent, b.Extent, dt, out _, out _, out var normal, out var time);
        if (status != NarrowPhase.SweepStatus.Hit) return false;
        if (time > 0f) return true;
        // A touch at the very start counts only when the two close in: shapes that ended the last step
        // just apart (within the sweep's tolerance) and now move away have not begun to overlap.
        return JVector.Dot(velocityB - velocityA, normal) < 0f;
    }

    private static void StartOfStep(PhysicsBody pb, out JVector position, out JQuaternion rotation,
        out JVector velocity, out JVector angular)
    {
        if (pb.Swept)
        {
            position = pb.StartPosition;
            rotation = pb.StartRotation;
            velocity = pb.StepVelocity;
            angular = pb.StepAngularVelocity;
            return;
        }
        position = pb.Body.Position;
        rotation = pb.Body.Orientation;
        velocity = JVector.Zero;
        angular = JVector.Zero;
    }

    /// <summary>Two colliders of different bodies, at least one a trigger, at least one on a Rigidbody.</summary>
    private bool TriggerPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB, out Collider a, out Collider b)
    {
        a = null!;
        b = null!;
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return false;
        if (!colliderByShape.TryGetValue(shapeA.ShapeId, out a!) || !colliderByShape.TryGetValue(shapeB.ShapeId, out b!)) return false;
        var bodyA = a.Body!;
        var bodyB = b.Body!;
        return bodyA != bodyB && (a.IsTrigger || b.IsTrigger) && !(bodyA.IsStatic && bodyB.IsStatic);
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
        sweptEntries.Clear();
        triggerEntries.Clear();
        contactEntries.Clear();
    }
}
