using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Jumper;

/// <summary>
/// The take-off velocity of one bounce: the bed pulls toward its middle, the travel is mirrored or cancelled,
/// the body's axis bends the direction, the speed grows toward the chosen height, the stick steers, and the
/// result stays inside a cone around the bed's normal.
/// </summary>
public static class BounceDirection
{
    private const float DegreesToRadians = 0.017453292f;

    public static Vector3 Compute(in BounceInput input)
    {
        var normal = PullTowardMiddle(input.LandingNormal, input.BedMiddle, input.Hitpoint);
        var baseVelocity = input.EndsRunUp
            ? BaseVelocityAfterRunUp(input.Velocity, normal, input.SteeringStrength, input.SteeringDir)
            : BaseVelocity(input.Velocity, normal, input.SteeringStrength, input.SteeringDir);
        var bent = BendByBodyAxis(baseVelocity, normal, input.JumperNormal);
        var power = PowerFor(input.HitIndex, input.JumpPower);
        var raised = bent.Normalized() * RaiseSpeed(bent.Length(), power, input.CurrentHeight);
        var steered = Steer(raised, input.HitIndex, input.SteeringDir, input.SteeringStrength, input.Axes);
        return ClampToCone(normal, steered, input.MaxBounceAngle);
    }

    /// <summary>
    /// Where a body at <paramref name="bodyPosition"/> is over the bed: his position moved along the bed's
    /// <paramref name="normal"/> into the plane through <paramref name="bedMiddle"/>, so that its distance from the
    /// middle is his distance across the bed and nothing of his height above it.
    /// </summary>
    public static Vector3 PointOverBed(Vector3 bodyPosition, Vector3 normal, Vector3 bedMiddle)
    {
        var n = normal.Normalized();
        return bodyPosition - (n * Vector3.Dot(bodyPosition - bedMiddle, n));
    }

    /// <summary>Tilts the bed normal toward the bed's middle by the contact's distance / 100 radians, within 10 units.</summary>
    public static Vector3 PullTowardMiddle(Vector3 landingNormal, Vector3 bedMiddle, Vector3 hitpoint)
    {
        var toMiddle = (bedMiddle - hitpoint).Normalized();
        var distance = Vector3.Distance(hitpoint, bedMiddle);
        return distance < 10f ? Vectors.RotateTowards(landingNormal, toMiddle, distance / 100f, 0f) : landingNormal;
    }

    /// <summary>
    /// Without steering or with the stick pushed forward the arrival is mirrored (horizontal travel kept);
    /// otherwise the base points straight along the normal at the arriving speed.
    /// </summary>
    public static Vector3 BaseVelocity(Vector3 velocity, Vector3 normal, float steeringStrength, Vector3 steeringDir)
    {
        if (steeringStrength == 0f || steeringDir.Z > 0f)
        {
            return Vectors.Reflect(velocity, normal);
        }

        return normal * velocity.Length();
    }

    /// <summary>
    /// The first bounce after a running jump: mirrored, the run's travel (half the run speed) would carry him off
    /// the far end of the bed in one flight, so the base points along the normal as with the stick held back,
    /// unless the stick is pushed forward.
    /// </summary>
    public static Vector3 BaseVelocityAfterRunUp(Vector3 velocity, Vector3 normal, float steeringStrength, Vector3 steeringDir) =>
        steeringStrength > 0f && steeringDir.Z > 0f ? Vectors.Reflect(velocity, normal) : normal * velocity.Length();

    /// <summary>Bends the base toward the body's axis (averaged with the normal), keeping its length.</summary>
    public static Vector3 BendByBodyAxis(Vector3 baseVelocity, Vector3 normal, Vector3 jumperNormal) =>
        (baseVelocity.Normalized() + (normal + jumperNormal).Normalized() / 2f).Normalized() * baseVelocity.Length();

    /// <summary>Fraction of the gap to the chosen height a landing side gains: none on the stomach or a side, half on the back.</summary>
    public static float PowerFor(int hitIndex, float jumpPower) => hitIndex switch
    {
        2 or 4 or 5 => 0f,
        3 => jumpPower * 0.5f,
        _ => jumpPower,
    };

    /// <summary>Raises a speed toward <paramref name="currentHeight"/> by the fraction <paramref name="power"/> of the gap; never above it.</summary>
    public static float RaiseSpeed(float speed, float power, float currentHeight) =>
        speed < currentHeight ? speed + power * (currentHeight - speed) : currentHeight;

    /// <summary>Turns the take-off toward the stick in a frame that depends on the landing side; the head is not steered.</summary>
    public static Vector3 Steer(Vector3 velocity, int hitIndex, Vector3 steeringDir, float steeringStrength, BodyAxes axes)
    {
        var (r, f, u) = (axes.Right, axes.Forward, axes.Up);
        var (sx, sz) = (steeringDir.X, steeringDir.Z);
        (Vector3 Target, float Weight)? steering = hitIndex switch
        {
            1 => (r * sx + f * sz, steeringStrength),
            2 => (r * sx + u * sz, steeringStrength / 3f),
            3 => (r * sx - u * sz, steeringStrength * 0.5f),
            4 => (-f * sx + u * sz, steeringStrength / 3f),
            5 => (f * sx + u * sz, steeringStrength / 3f),
            _ => null,
        };
        if (steering is not { } s)
        {
            return velocity;
        }

        var direction = Vectors.Lerp(velocity.Normalized(), s.Target.Normalized(), s.Weight);
        return direction.Normalized() * velocity.Length();
    }

    /// <summary>Keeps the take-off within <paramref name="maxAngleDegrees"/> of the normal; the speed is kept.</summary>
    public static Vector3 ClampToCone(Vector3 normal, Vector3 velocity, float maxAngleDegrees)
    {
        var direction = Vectors.RotateTowards(normal, velocity, maxAngleDegrees * DegreesToRadians, 0f);
        return direction.Normalized() * velocity.Length();
    }
}
