using System.Numerics;
using Jitter2.Dynamics;

namespace Tandem.Engine.Physics;

/// <summary>
/// Makes its object a physics body. Its colliders, and those of children without a body of their own,
/// form one compound body. A kinematic body follows its <see cref="Transform"/> (game code moves it; the
/// body gets the velocity that carries it there over the next step, so contacts feel the motion); a
/// dynamic body is moved by the simulation and writes its world pose back into the transform after each
/// step. Moving a dynamic body's transform (or its parent's) teleports it. Every setting may change at
/// run time. The body exists while this behaviour is enabled on an active object.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float angularDamping = 0.05f;
    private float linearDamping;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            if (mass == value) return;
            mass = value;
            if (Body is not null) Engine.Physics.UpdateMass(Body);
        }
    }

    /// <summary>Switching makes the body start from rest: a kinematic body's motion is its transform's.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is not null) Engine.Physics.UpdateMotionType(Body);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null) Body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Per second: each step scales the angular velocity by 1 − damping × step (never below 0).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set => angularDamping = MathF.Max(0f, value);
    }

    /// <summary>Per second, as <see cref="AngularDamping"/>.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set => linearDamping = MathF.Max(0f, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null) Body.Body.AllowedMotion = AllowedMotion;
        }
    }

    /// <summary>World velocity. A kinematic body reports the velocity its transform's motion gave it.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : Body.Body.Velocity;
        set
        {
            velocity = value;
            if (Body is { IsDynamic: true }) Body.Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.Body.AngularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { IsDynamic: true }) Body.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position (its transform's before it joins the world).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Body.Position;

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Body.Orientation;

    internal PendingMotion Linear;
    internal PendingMotion LocalAngular;
    internal PendingMotion WorldAngular;

    /// <summary>A world-space force, applied at the next step; ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Linear.Add(force, mode);

    /// <summary>A torque in the body's own frame, applied at the next step; ignored while kinematic.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => LocalAngular.Add(torque, mode);

    /// <summary>A world-space torque, applied at the next step; ignored while kinematic.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => WorldAngular.Add(torque, mode);

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal MotionAxes AllowedMotion
    {
        get
        {
            var axes = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    internal void ClearPending()
    {
        Linear = default;
        LocalAngular = default;
        WorldAngular = default;
    }

    protected override void OnEnable() => Engine.Physics.AddRigidbody(this);

    protected override void OnDisable() => Engine.Physics.RemoveRigidbody(this);
}

/// <summary>What was asked of a body since the last step, split by how mass enters and how time does.</summary>
internal struct PendingMotion
{
    public Vector3 ScaledPerSecond;
    public Vector3 ScaledInstant;
    public Vector3 FreePerSecond;
    public Vector3 FreeInstant;

    public void Add(Vector3 value, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: ScaledPerSecond += value; break;
            case ForceMode.Impulse: ScaledInstant += value; break;
            case ForceMode.Acceleration: FreePerSecond += value; break;
            case ForceMode.VelocityChange: FreeInstant += value; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>The part divided by mass or inertia.</summary>
    public readonly Vector3 Scaled(float dt) => ScaledPerSecond * dt + ScaledInstant;

    /// <summary>The part that changes velocity as it is.</summary>
    public readonly Vector3 Free(float dt) => FreePerSecond * dt + FreeInstant;
}
