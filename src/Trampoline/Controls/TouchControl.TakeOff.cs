using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Controls;

/// <summary>
/// Trick input timed for a take-off. A keyboard player presses a flip or twist key as he sinks into the bed, a
/// moment before the release; the landing would otherwise drop that finger. A finger put down within
/// <see cref="trickBufferTime"/> before the release therefore acts at the release: a twist runs from there, and a
/// flip finger goes on shaping the flip that the release took for <see cref="flipShapingTime"/>, since a key's
/// finger is still on its way to the rim (it needs a quarter of a second).
/// </summary>
public partial class TouchControl
{
    /// <summary>Seconds before a take-off in which a new flip or twist finger counts as given at the take-off.</summary>
    public float trickBufferTime = 0.15f;

    /// <summary>Seconds after a take-off in which a flip finger put down in the window before it still sets the strength of the flip it gave.</summary>
    public float flipShapingTime = 0.3f;

    /// <summary>Seconds after a take-off that took no flip in which a new flip finger still gives its flip (a key's finger reaches the ring a fixed step or a frame after the key).</summary>
    public float lateFlipTime = 0.05f;

    private float lastTakeOff = float.NegativeInfinity;
    private float flipFingerSince = float.NegativeInfinity;
    private float twistFingerSince = float.NegativeInfinity;
    private float flipShapingUntil = float.NegativeInfinity;

    /// <summary>Between a bed contact and its release: a new flip finger is taken for this release.</summary>
    private bool onBedBeforeTakeOff;

    /// <summary>
    /// The bed let him go with the queued flip started. A flip finger still held gave that flip: one put down within
    /// <see cref="trickBufferTime"/> goes on shaping it for <see cref="flipShapingTime"/>, any other ends. A twist finger kept from
    /// the landing that is now older than the window stops acting.
    /// </summary>
    public void OnJumperReleased(Vector3 takeOffVelocity, int hitIndex)
    {
        onBedBeforeTakeOff = false;
        lastTakeOff = Time.time;
        if (Touches.ContainsValue(FlipJoystickName) && !flipJoystickLock)
        {
            if (IsBuffered(FlipJoystickName, flipFingerSince))
            {
                flipShapingUntil = Time.time + flipShapingTime;
            }
            else
            {
                EndFlipFinger();
            }
        }

        if (!twistJoystickLock && Touches.ContainsValue(TwistJoystickName) && !IsBuffered(TwistJoystickName, twistFingerSince))
        {
            twistJoystickLock = true;
            ResetTwistControls();
        }
    }

    /// <summary>Whether a new finger may take the flip ring: in the air after the take-off, on the bed before it, or just after a take-off that took no flip.</summary>
    private bool FlipRingTakesFinger => !flipJoystickLockedUntilInAir || onBedBeforeTakeOff || InLateFlipWindow;

    private bool InLateFlipWindow => Time.time - lastTakeOff <= lateFlipTime && BC is { } bc && bc.currentRotationStrength == Vector3.Zero;

    /// <summary>A new flip finger: one just after a take-off that took no flip gives that take-off's flip.</summary>
    private void FlipFingerBegan()
    {
        flipFingerSince = Time.time;
        if (!onBedBeforeTakeOff && InLateFlipWindow)
        {
            flipShapingUntil = Time.time + flipShapingTime;
        }
    }

    private bool IsShapingTakenFlip => Time.time <= flipShapingUntil;

    /// <summary>A shaping flip finger past its time ends here, before it would queue its flip again for the next take-off.</summary>
    private bool FlipShapingEnded()
    {
        if (flipShapingUntil == float.NegativeInfinity || IsShapingTakenFlip)
        {
            return false;
        }

        EndFlipFinger();
        return true;
    }

    private void EndFlipFinger()
    {
        flipJoystickEnd();
        flipJoystickLock = true;
    }

    /// <summary>Whether a zone's finger is held and was put down at most the window ago (at a landing: it may still be inside the window when the release comes).</summary>
    private bool IsBuffered(string zone, float since) => Touches.ContainsValue(zone) && Time.time - since <= trickBufferTime;
}
