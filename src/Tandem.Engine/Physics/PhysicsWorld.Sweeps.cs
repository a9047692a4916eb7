using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

// A step's motion, for the trigger pass: how far bodies moved, whether two shapes touched on the way, and
// whether a pair moved at all relative to itself. Each body is taken to move from its start pose at its
// step velocities (linear, and angular about its own origin).
public sealed partial class PhysicsWorld
{
    /// <summary>How far any point of a shape may have moved relative to its partner for a pair to count as still.</summary>
    internal const float PoseTolerance = 1e-4f;

    /// <summary>
    /// The trigger pass's two shape tests run once on throwaway shapes as the engine starts: a figure's
    /// parts ignore each other, so their first real use is the first obstacle meeting a trigger seconds
    /// into a run, which would otherwise stall that frame while they are compiled.
    /// </summary>
    static PhysicsWorld()
    {
        var a = new TransformedShape(new SphereShape(0.5f), JVector.Zero);
        var b = new TransformedShape(new BoxShape(1f), JVector.Zero);
        var apart = new JVector(2f, 0f, 0f);
        var closing = new JVector(-100f, 0f, 0f);
        NarrowPhase.Overlap(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, apart);
        NarrowPhase.Sweep(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, apart, JVector.Zero, closing,
            JVector.Zero, JVector.Zero, 0.5f, 1f, 0.01f, out _, out _, out _, out _);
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

    /// <summary>
    /// The two moved together over the step (carried by the same rig), so they cannot have touched unless
    /// they touch at its end, which was tested first.
    /// </summary>
    private static bool StoodStill(Collider a, Collider b)
    {
        StartOfStep(a.Body!, out var startA, out var startRotationA, out _, out _);
        StartOfStep(b.Body!, out var startB, out var startRotationB, out _, out _);
        var bodyA = a.Body!.Body;
        var bodyB = b.Body!.Body;
        RelativePose(startA, startRotationA, startB, startRotationB, out var startOffset, out var startTurn);
        RelativePose(bodyA.Position, bodyA.Orientation, bodyB.Position, bodyB.Orientation, out var endOffset, out var endTurn);
        return Drift(startOffset, startTurn, endOffset, endTurn, b.Extent) < PoseTolerance;
    }

    /// <summary>Where B's body stands in A's body frame, and how it is turned there.</summary>
    private static void RelativePose(Vector3 positionA, Quaternion rotationA, Vector3 positionB, Quaternion rotationB,
        out Vector3 offset, out Quaternion turn)
    {
        var inverseA = Quaternion.Conjugate(rotationA);
        offset = Vector3.Transform(positionB - positionA, inverseA);
        turn = inverseA * rotationB;
    }

    /// <summary>
    /// A bound on how far a point of B's shape (within <paramref name="extentB"/> of its body's origin) moved
    /// relative to A between two relative poses: the offset's change plus the turn's angle times the reach.
    /// </summary>
    private static float Drift(Vector3 offset0, Quaternion turn0, Vector3 offset1, Quaternion turn1, float extentB)
    {
        var toSame = Vector4.DistanceSquared(AsVector(turn0), AsVector(turn1));
        var toOpposite = Vector4.DistanceSquared(AsVector(turn0), -AsVector(turn1));
        // For unit quaternions |q0 − q1| ≈ θ/2 for small turns θ, and q and −q are the same turn.
        var angle = 2f * MathF.Sqrt(MathF.Min(toSame, toOpposite));
        return Vector3.Distance(offset0, offset1) + angle * extentB;
    }

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
