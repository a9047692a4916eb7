using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

// Poses between transforms and bodies, around the Jitter step.
public sealed partial class PhysicsWorld
{
    private PhysicsBody[] writeOrder = new PhysicsBody[16];
    private int[] writeDepth = new int[16];

    /// <summary>
    /// Before the step: static and dynamic bodies whose transform was moved by game code jump there; a
    /// kinematic body gets the velocity that carries it to its transform over the step (so contacts feel
    /// the motion and its sweep is the real path); dynamic bodies take their queued forces and damping.
    /// </summary>
    private void PushTransforms(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var body = pb.Body;
            var t = pb.Object.Transform;
            SyncColliderPlacement(pb);
            var moved = t.Version != pb.SyncedVersion;
            pb.SyncedVersion = t.Version;
            pb.Swept = !pb.IsStatic;
            if (pb.IsStatic)
            {
                if (moved) Teleport(body, t);
                continue;
            }
            var rb = pb.Owner!;
            if (rb.IsKinematic)
            {
                rb.ClearPending();
                if (!moved)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                else if (Vector3.Distance(t.Position, body.Position) > TeleportDistance)
                {
                    Teleport(body, t);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    pb.Swept = false;
                }
                else
                {
                    body.Velocity = (t.Position - (Vector3)body.Position) / dt;
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation, t.Rotation, dt);
                }
            }
            else
            {
                if (moved) Teleport(body, t);
                ApplyPending(rb, body, dt);
            }
            pb.StartPosition = body.Position;
            pb.StartRotation = body.Orientation;
        }
    }

    /// <summary>
    /// After the step: each moving body's motion over the step is kept for the sweeps, and dynamic bodies
    /// write their world pose into their transforms, parents before children so a parent's write cannot
    /// move a child already placed.
    /// </summary>
    private void PullTransforms(float dt)
    {
        var count = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.IsStatic) continue;
            var body = pb.Body;
            Vector3 end = body.Position;
            Quaternion endRotation = body.Orientation;
            pb.StepVelocity = (end - pb.StartPosition) / dt;
            pb.StepAngularVelocity = pb.IsDynamic
                ? AngularVelocityBetween(pb.StartRotation, endRotation, dt)
                : (Vector3)body.AngularVelocity;
            pb.Swept &= pb.StepVelocity != Vector3.Zero || pb.StepAngularVelocity != Vector3.Zero;
            if (!pb.IsDynamic) continue;
            if (count == writeOrder.Length)
            {
                Array.Resize(ref writeOrder, count * 2);
                Array.Resize(ref writeDepth, count * 2);
            }
            var depth = 0;
            for (var p = pb.Object.Transform.Parent; p is not null; p = p.Parent) depth++;
            // Insertion by depth keeps registration order among equals.
            var k = count++;
            while (k > 0 && writeDepth[k - 1] > depth)
            {
                writeOrder[k] = writeOrder[k - 1];
                writeDepth[k] = writeDepth[k - 1];
                k--;
            }
            writeOrder[k] = pb;
            writeDepth[k] = depth;
        }
        for (var i = 0; i < count; i++)
        {
            var pb = writeOrder[i];
            pb.Object.Transform.SetPositionAndRotation(pb.Body.Position, pb.Body.Orientation);
        }
        for (var i = 0; i < count; i++)
        {
            var pb = writeOrder[i];
            pb.SyncedVersion = pb.Object.Transform.Version;
            foreach (var c in pb.Colliders) c.SyncedVersion = c.Transform.Version;
            writeOrder[i] = null!;
        }
    }

    /// <summary>Queued forces and torques into velocities, then damping; all per second, exact at zero.</summary>
    private static void ApplyPending(Rigidbody rb, RigidBody body, float dt)
    {
        Quaternion orientation = body.Orientation;
        var inverseMass = 1f / rb.Mass;
        Vector3 velocity = body.Velocity;
        velocity += rb.Linear.Scaled(dt) * inverseMass + rb.Linear.Free(dt);

        var scaledTorque = Rotate(rb.LocalAngular.Scaled(dt), orientation) + rb.WorldAngular.Scaled(dt);
        Vector3 angular = body.AngularVelocity;
        angular += (Vector3)JVector.Transform(scaledTorque, body.Data.InverseInertiaWorld)
            + Rotate(rb.LocalAngular.Free(dt), orientation) + rb.WorldAngular.Free(dt);
        rb.ClearPending();

        velocity *= MathF.Max(0f, 1f - rb.LinearDamping * dt);
        angular *= MathF.Max(0f, 1f - rb.AngularDamping * dt);
        body.Velocity = velocity;
        body.AngularVelocity = angular;
    }

    /// <summary>Colliders on moved children follow in their body's frame; a new scale rebuilds the shape.</summary>
    private void SyncColliderPlacement(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            if (t.LossyScale != c.BuiltScale)
            {
                RebuildCollider(c);
                continue;
            }
            if (c.GameObject == pb.Object) continue;
            MeasureOffset(c, pb, out var position, out var rotation);
            if (Vector3.DistanceSquared(position, c.OffsetPosition) < 1e-12f
                && MathF.Abs(Quaternion.Dot(rotation, c.OffsetRotation)) > 1f - 1e-7f) continue;
            c.OffsetPosition = position;
            c.OffsetRotation = rotation;
            c.PlaceShape();
            if (pb.IsStatic) world.DynamicTree.Update(c.Shape!);
        }
    }

    /// <summary>
    /// Rotates by a unit quaternion so that a vector along the rotation's axis comes out bit for bit
    /// unchanged (the rig turns about its own Y, and its torque must add exactly).
    /// </summary>
    private static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        var u = new Vector3(q.X, q.Y, q.Z);
        var t = 2f * Vector3.Cross(u, v);
        return v + q.W * t + Vector3.Cross(u, t);
    }

    /// <summary>
    /// One move for the whole pose: the rotation goes in raw, and setting the position then refreshes the
    /// inertia, the broad phase and the body's activation once (each of Jitter's pose setters does all three).
    /// </summary>
    private static void Teleport(RigidBody body, Transform t)
    {
        body.Data.Orientation = t.Rotation;
        body.Position = t.Position;
    }

    /// <summary>The constant world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sin = axis.Length();
        if (sin < 1e-9f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / (sin * dt));
    }
}
