using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tandem.Engine.Physics;

/// <summary>
/// A ball and socket for ragdoll limbs: the connected body may swing within a cone of
/// <see cref="SwingLimit"/> degrees about <see cref="Axis"/> and twist about it between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees, measured from the pose at engagement.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    /// <summary>The twist axis in this object's local frame.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float SwingLimit { get; set; } = 45f;

    public float LowTwistLimit { get; set; } = -20f;

    public float HighTwistLimit { get; set; } = 20f;

    private protected override void Create(World world, RigidBody a, RigidBody b, Vector3 anchor)
    {
        var axis = WorldAxis(Transform, Axis);
        socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.5f, 179f)));
        twist = world.CreateConstraint<TwistAngle>(a, b);
        var low = Math.Clamp(LowTwistLimit, -179f, 179f);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(low, Math.Clamp(HighTwistLimit, low, 179f)));
    }

    private protected override void Destroy(World world)
    {
        Remove(world, twist);
        Remove(world, cone);
        Remove(world, socket);
        socket = null;
        cone = null;
        twist = null;
    }
}
