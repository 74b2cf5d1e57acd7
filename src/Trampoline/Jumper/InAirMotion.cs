using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Jumper;

/// <summary>The in-air rules of flips, twists and steering, free of any scene object so they can be checked alone.</summary>
public static class InAirMotion
{
    /// <summary>How long after a bounce or after letting go of the trick pad a twist may start at full speed, seconds.</summary>
    public const float WhipWindow = 0.1f;

    /// <summary>How much "pucking" moves toward the tucked twisting pose per fixed step.</summary>
    public const float PuckingStep = 0.3f;

    /// <summary>
    /// Flip speed, Euler degrees per second about the outer body's own axes: the flip's axis times its strength,
    /// times (b + 0.5) × <paramref name="rotationStrength"/>, where b is 1 minus the larger extent factor of the
    /// two axes across the flip's dominant axis (1 when no axis dominates). A tucked body turns at 1.5 ×, one
    /// stretched to the reference extent at 0.5 ×.
    /// </summary>
    public static Vector3 RotationSpeed(Vector3 currentRotationStrength, Vector3 sizes, float rotationStrength)
    {
        var n = currentRotationStrength.Normalized();
        var a = Vector3.Abs(n);
        float b;
        if (a.Y > a.X && a.Y > a.Z)
        {
            b = 1f - MathF.Max(sizes.X, sizes.Z);
        }
        else if (a.X > a.Y && a.X > a.Z)
        {
            b = 1f - MathF.Max(sizes.Y, sizes.Z);
        }
        else if (a.Z > a.Y && a.Z > a.X)
        {
            b = 1f - MathF.Max(sizes.X, sizes.Y);
        }
        else
        {
            b = 1f;
        }

        return n * (currentRotationStrength.Length() * (b + 0.5f) * rotationStrength);
    }

    /// <summary>
    /// The whip window after one fixed step: held open while a position is pressed or a bounce is in progress,
    /// counting down only while no twist runs.
    /// </summary>
    public static float NextWhip(float whipTwist, bool positionPressed, bool bouncing, float twistStrength, float step)
    {
        if (positionPressed || bouncing)
        {
            return WhipWindow;
        }

        return whipTwist > 0f && twistStrength == 0f ? whipTwist - step : whipTwist;
    }

    /// <summary>
    /// One fixed step of a twist: the angle in degrees to turn the twist body about its own up axis, and the new
    /// "pucking" value. Pressing a position or starting outside the whip window each divide the speed by
    /// <paramref name="slowTwistMultiplier"/>; a spread-out body (extent factor toward 1) twists slower.
    /// </summary>
    public static (float Degrees, float Pucking) TwistStep(
        float twistStrength,
        bool positionPressed,
        float pucking,
        float whipTwist,
        float extentFactor,
        float slowTwistMultiplier,
        float twistPower,
        float step)
    {
        var s = twistStrength;
        if (positionPressed)
        {
            s /= slowTwistMultiplier;
            if (pucking < 1f)
            {
                pucking += PuckingStep;
            }
        }
        else if (pucking > 0f)
        {
            pucking -= PuckingStep;
        }

        if (whipTwist <= 0f)
        {
            s /= slowTwistMultiplier;
        }

        return (MathF.Abs(1f - extentFactor) * s * twistPower * step, pucking);
    }

    /// <summary>The steering tilt of one fixed step, Euler degrees about the outer body's own axes.</summary>
    public static Vector3 SteeringTilt(Vector3 steeringDir, float steeringStrength, float maxAdjustments, float step) =>
        new Vector3(steeringDir.Z, 0f, -steeringDir.X) * (steeringStrength * maxAdjustments * step);
}
