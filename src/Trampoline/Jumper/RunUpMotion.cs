using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Jumper;

/// <summary>The run-up's arithmetic: stick to target velocity, the per-step velocity change and the standing jump.</summary>
public static class RunUpMotion
{
    /// <summary>Stick input in the jumper's own axes; sideways and backward input count half.</summary>
    public static Vector3 LocalInput(float axisX, float axisY) => new(axisX * 0.5f, 0f, axisY < 0f ? axisY * 0.5f : axisY);

    /// <summary>
    /// The velocity change toward <paramref name="target"/>: x and z each clamped to ±<paramref name="maxVelocityChange"/>,
    /// y left alone (gravity and contacts own it). World units per second.
    /// </summary>
    public static Vector3 VelocityChange(Vector3 target, Vector3 current, float maxVelocityChange)
    {
        var change = target - current;
        return new Vector3(
            Mathx.Clamp(change.X, -maxVelocityChange, maxVelocityChange),
            0f,
            Mathx.Clamp(change.Z, -maxVelocityChange, maxVelocityChange));
    }

    /// <summary>The take-off velocity of a jump from standing: half the horizontal travel, upward at √(2 × jumpHeight).</summary>
    public static Vector3 JumpVelocity(Vector3 current, float jumpHeight) =>
        new(current.X * 0.5f, MathF.Sqrt(MathF.Max(0f, 2f * jumpHeight)), current.Z * 0.5f);
}
