using System.Numerics;

namespace Tandem.Engine.Physics;

/// <summary>Placeholder colliders (the Jitter2 world replaces them).</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    public Vector3 Center { get; set; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;
}

/// <summary>What a contact-began call carries: the other collider and the contact points.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Contacts = contacts;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public IReadOnlyList<ContactPoint> Contacts { get; }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
