using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tandem.Engine.Physics;

/// <summary>
/// A hinge about <see cref="Axis"/> (this object's local frame) through the anchor; with
/// <see cref="UseLimits"/> it turns only between <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees
/// from the pose at engagement (knees, elbows).
/// </summary>
public sealed class HingeJoint : Joint
{
    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool UseLimits { get; set; } = true;

    public float MinAngle { get; set; } = -90f;

    public float MaxAngle { get; set; } = 90f;

    private protected override void Create(World world, RigidBody a, RigidBody b, Vector3 anchor)
    {
        var min = Math.Clamp(MinAngle, -179f, 179f);
        var limit = UseLimits ? AngularLimit.FromDegree(min, Math.Clamp(MaxAngle, min, 179f)) : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, a, b, anchor, WorldAxis(Transform, Axis), limit);
    }

    private protected override void Destroy(World world)
    {
        if (hinge is not null)
        {
            Remove(world, hinge.HingeAngle);
            Remove(world, hinge.BallSocket);
        }
        hinge = null;
    }
}
