using System.Numerics;
using Jitter2.Dynamics;

namespace Tandem.Engine.Physics;

/// <summary>
/// One Jitter body and what the engine knows about it: the <see cref="Rigidbody"/> that owns it (null for
/// an object's static colliders), the colliders whose shapes it carries, and its motion over the last step.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, GameObject obj)
    {
        Body = body;
        Owner = owner;
        Object = obj;
    }

    public RigidBody Body { get; }

    public Rigidbody? Owner { get; }

    public GameObject Object { get; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Bodies this one never collides with (the other ends of its joints).</summary>
    public List<PhysicsBody> NoCollision { get; } = new(0);

    public bool IsStatic => Owner is null;

    public bool IsDynamic => Owner is { IsKinematic: false };

    /// <summary>The transform's version when the body and the transform last agreed.</summary>
    public int SyncedVersion { get; set; } = -1;

    public Vector3 StartPosition { get; set; }

    public Quaternion StartRotation { get; set; } = Quaternion.Identity;

    /// <summary>The step's mean linear velocity (displacement over the step).</summary>
    public Vector3 StepVelocity { get; set; }

    public Vector3 StepAngularVelocity { get; set; }

    /// <summary>Moved during the last step by motion rather than by a jump of its transform.</summary>
    public bool Swept { get; set; }

    /// <summary>Its pose or shapes changed during the last step, so its trigger pairs are tested anew.</summary>
    public bool Moved { get; set; }

    /// <summary>A collider joined it, was placed anew in it or switched trigger since the last trigger pass.</summary>
    public bool ShapesChanged { get; set; } = true;

    /// <summary>The pose the last trigger pass saw.</summary>
    public Vector3 PassPosition { get; set; }

    public Quaternion PassRotation { get; set; } = Quaternion.Identity;

    public void RemoveNoCollision(PhysicsBody other)
    {
        NoCollision.Remove(other);
        other.NoCollision.Remove(this);
    }
}
