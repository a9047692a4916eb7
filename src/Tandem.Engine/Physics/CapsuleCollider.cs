using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tandem.Engine.Physics;

/// <summary>
/// A capsule about <see cref="Collider.Center"/> along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// <see cref="Height"/> is the full length, caps included; a height under twice the radius gives a sphere.
/// The axis scales the height; the larger of the other two scale components scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "0 = X, 1 = Y, 2 = Z.");
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    // Jitter's capsule lies along its local Y; these turn Y onto X or Z.
    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (axis, side1, side2) = direction switch
        {
            0 => (scale.X, scale.Y, scale.Z),
            2 => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var r = Positive(radius * MaxAbs(side1, side2));
        var length = MathF.Max(0f, height * MathF.Abs(axis) - 2f * r);
        return new CapsuleShape(r, length);
    }
}
