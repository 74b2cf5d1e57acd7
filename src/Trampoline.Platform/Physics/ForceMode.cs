namespace Trampoline.Platform.Physics;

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
