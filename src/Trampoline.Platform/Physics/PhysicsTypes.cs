namespace Trampoline.Platform.Physics;

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (mass units × units/s²), applied over the next step.</summary>
    Force,

    /// <summary>An acceleration in units/s², applied over the next step regardless of mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum (mass units × units/s).</summary>
    Impulse,

    /// <summary>An instant change of velocity in units/s, regardless of mass.</summary>
    VelocityChange,
}

/// <summary>
/// Collision detection of a moving body. Every mode but <see cref="Discrete"/> turns on Jitter2's speculative
/// continuous detection for the body.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
