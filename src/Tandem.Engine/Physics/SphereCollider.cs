using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tandem.Engine.Physics;

/// <summary>A sphere about <see cref="Collider.Center"/>; the radius scales with the largest scale component.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Positive(radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z)));
}
