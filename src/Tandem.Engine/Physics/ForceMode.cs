namespace Tandem.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddRelativeTorque"/> read their value.</summary>
public enum ForceMode
{
    /// <summary>A force (torque) held for the next step: divided by mass (inertia), times the step length.</summary>
    Force,

    /// <summary>An acceleration held for the next step: times the step length, mass and inertia ignored.</summary>
    Acceleration,

    /// <summary>A momentum change at once: divided by mass (inertia).</summary>
    Impulse,

    /// <summary>A velocity change at once, mass and inertia ignored.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
