using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Tandem.Engine.Physics;

/// <summary>
/// Connects the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/> (or to the world when
/// that is null). A joint holds only while both ends are dynamic: it engages at the first step in which
/// they are, measuring its limits from the pose it finds then, so a ragdoll that goes limp starts with no
/// error to correct and does not jump. It lets go when an end turns kinematic, leaves, or the joint is
/// disabled. Connected bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Behaviour
{
    private PhysicsBody? engagedA;
    private PhysicsBody? engagedB;

    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The joint's point in this object's local frame.</summary>
    public Vector3 Anchor { get; set; }

    public bool EnableCollision { get; set; }

    /// <summary>The constraints are in the world now.</summary>
    public bool IsEngaged => engagedA is not null;

    internal bool Involves(PhysicsBody pb) => engagedA == pb || engagedB == pb;

    /// <summary>Creates the Jitter constraints for bodies already posed; anchor and axis are in world space.</summary>
    private protected abstract void Create(World world, RigidBody a, RigidBody b, Vector3 anchor);

    private protected abstract void Destroy(World world);

    private protected static Vector3 WorldAxis(Transform transform, Vector3 localAxis)
    {
        var axis = transform.TransformDirection(localAxis);
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
    }

    /// <summary>Engages or lets go to match the ends' state; called before each step.</summary>
    internal void Refresh(World world)
    {
        var a = GetComponent<Rigidbody>()?.Body;
        var b = ConnectedBody?.Body;
        var want = IsLive && a is { IsDynamic: true }
            && (ConnectedBody is null || (b is { IsDynamic: true } && b != a));
        var same = engagedA == a && engagedB == b;
        if (IsEngaged && (!want || !same)) Release(world);
        if (want && !IsEngaged)
        {
            Create(world, a!.Body, b?.Body ?? world.NullBody, Transform.TransformPoint(Anchor));
            engagedA = a;
            engagedB = b;
            if (b is not null && !EnableCollision)
            {
                a.NoCollision.Add(b);
                b.NoCollision.Add(a);
            }
        }
    }

    /// <summary>Lets go; the constraints may already be gone with a removed body.</summary>
    internal void Release(World world)
    {
        if (!IsEngaged) return;
        if (engagedB is not null && !EnableCollision) engagedA!.RemoveNoCollision(engagedB);
        Destroy(world);
        engagedA = null;
        engagedB = null;
    }

    protected override void OnEnable() => Engine.Physics.AddJoint(this);

    protected override void OnDisable() => Engine.Physics.RemoveJoint(this);

    private protected static void Remove(World world, Jitter2.Dynamics.Constraints.Constraint? constraint)
    {
        if (constraint is { IsValid: true }) world.Remove(constraint);
    }
}
