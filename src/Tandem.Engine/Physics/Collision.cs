using System.Numerics;

namespace Tandem.Engine.Physics;

/// <summary>
/// What <see cref="Behaviour.OnCollisionEnter"/> receives: the other collider and the contact points
/// found when the touch began. Each normal points away from the other collider toward this one (for a box
/// landing on the floor, the box's normals point up and the floor's point down).
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public IReadOnlyList<ContactPoint> Contacts { get; }
}

/// <summary>A world-space contact point (midway between the two surfaces) and its normal.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>The first collider a ray met: where, its surface normal there, and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
