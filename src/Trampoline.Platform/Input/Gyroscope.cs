using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Input;

/// <summary>The device's gyroscope; on the desktop it reports zero unless a device provides rates.</summary>
public sealed class Gyroscope
{
    public bool enabled { get; set; }

    /// <summary>Rotation rate in radians per second about the device's axes.</summary>
    public Vector3 rotationRateUnbiased => Engine.Current?.Input.GyroRotationRate ?? Vector3.Zero;

    public Vector3 rotationRate => rotationRateUnbiased;
}
