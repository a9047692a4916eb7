using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

// Joining and leaving: bodies, colliders and joints enter the Jitter world when their behaviours become
// enabled and leave when they are disabled or destroyed.
public sealed partial class PhysicsWorld
{
    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var pb = CreateBody(rb, rb.GameObject);
        pb.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        pb.Body.AffectedByGravity = rb.UseGravity;
        pb.Body.AllowedMotion = rb.AllowedMotion;
        rb.Body = pb;

        // Colliders at or below it that now belong to it leave the bodies they were on.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Body is null || c.Body == pb || FindOwner(c.GameObject, liveOnly: true) != rb) continue;
            var previous = c.Body;
            Detach(c);
            DropIfEmpty(previous);
            Attach(c, pb);
        }
        UpdateMass(pb);
        if (pb.IsDynamic)
        {
            pb.Body.Velocity = rb.StoredVelocity;
            pb.Body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.Body;
        if (pb is null) return;
        foreach (var j in joints)
            if (j.Involves(pb)) j.Release(world);
        var riders = pb.Colliders.ToArray();
        foreach (var c in riders) Detach(c);
        world.Remove(pb.Body);
        bodies.Remove(pb);
        rb.Body = null;

        // Colliders that stay in the scene go to the next body up, or become static.
        foreach (var c in riders)
            if (c.IsLive && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Body is not null) return;
        c.Id = nextColliderId++;
        var owner = FindOwner(c.GameObject, liveOnly: true)?.Body ?? StaticBodyFor(c.GameObject);
        Attach(c, owner);
        UpdateMass(owner);
    }

    internal void RemoveCollider(Collider c)
    {
        var pb = c.Body;
        if (pb is null) return;
        Detach(c);
        DropIfEmpty(pb);
    }

    /// <summary>A static body goes with its last collider; a moving body only needs its mass again.</summary>
    private void DropIfEmpty(PhysicsBody pb)
    {
        if (pb.IsStatic && pb.Colliders.Count == 0)
        {
            world.Remove(pb.Body);
            bodies.Remove(pb);
            staticBodies.Remove(pb.Object);
        }
        else
        {
            UpdateMass(pb);
        }
    }

    /// <summary>A new shape for a collider whose form changed, on the same body and under the same id.</summary>
    internal void RebuildCollider(Collider c)
    {
        var pb = c.Body;
        if (pb is null) return;
        Detach(c);
        Attach(c, pb);
        UpdateMass(pb);
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Release(world);
        joints.Remove(j);
    }

    internal void UpdateMass(PhysicsBody pb)
    {
        if (!pb.IsDynamic) return;
        var mass = pb.Owner!.Mass;
        try
        {
            pb.Body.SetMassInertia(mass);
        }
        catch (InvalidOperationException)
        {
            // Shapes without volume give no inertia; a solid ball's stands in.
            pb.Body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass);
        }
    }

    /// <summary>A switch between kinematic and dynamic: the body starts from rest where its transform is.</summary>
    internal void UpdateMotionType(PhysicsBody pb)
    {
        var rb = pb.Owner!;
        pb.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        pb.Body.Velocity = JVector.Zero;
        pb.Body.AngularVelocity = JVector.Zero;
        rb.ClearPending();
        UpdateMass(pb);
        pb.SyncedVersion = -1;
    }

    private PhysicsBody CreateBody(Rigidbody? owner, GameObject obj)
    {
        var body = world.CreateRigidBody();
        var pb = new PhysicsBody(body, owner, obj);
        body.Tag = pb;
        // Damping and forces are the engine's own (per second, exact), so Jitter adds none.
        body.Damping = (0f, 0f);
        body.EnableGyroscopicForces = false;
        body.Position = obj.Transform.Position;
        body.Orientation = obj.Transform.Rotation;
        body.BeginCollide += arbiter => OnBeginCollide(arbiter, pb);
        pb.SyncedVersion = obj.Transform.Version;
        bodies.Add(pb);
        return pb;
    }

    private PhysicsBody StaticBodyFor(GameObject obj)
    {
        if (staticBodies.TryGetValue(obj, out var pb)) return pb;
        pb = CreateBody(null, obj);
        pb.Body.MotionType = MotionType.Static;
        staticBodies[obj] = pb;
        return pb;
    }

    private void Attach(Collider c, PhysicsBody pb)
    {
        c.Body = pb;
        pb.Colliders.Add(c);
        MeasureOffset(c, pb, out var position, out var rotation);
        c.OffsetPosition = position;
        c.OffsetRotation = rotation;
        c.BuiltScale = c.Transform.LossyScale;
        c.Shape = new ColliderShape(c.CreateShape(c.BuiltScale), c);
        MadeCount++;
        c.PlaceShape();
        pb.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        colliderByShape[c.Shape.ShapeId] = c;
        c.SyncedVersion = c.Transform.Version;
    }

    private void Detach(Collider c)
    {
        var pb = c.Body;
        if (pb is null) return;
        if (c.Shape is not null)
        {
            pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            colliderByShape.Remove(c.Shape.ShapeId);
        }
        pb.Colliders.Remove(c);
        c.Body = null;
        c.Shape = null;
    }

    /// <summary>The collider's object in its body's frame, from the two transforms.</summary>
    private static void MeasureOffset(Collider c, PhysicsBody pb, out Vector3 position, out Quaternion rotation)
    {
        if (c.GameObject == pb.Object)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var body = pb.Object.Transform;
        var inverse = Quaternion.Conjugate(body.Rotation);
        position = Vector3.Transform(c.Transform.Position - body.Position, inverse);
        rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
    }
}
