using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// The three joysticks. Each handler receives the finger's position plus the grab offset taken when the finger
/// landed, so its first call sees the joystick's own position (no deflection). In the comments: P is that position,
/// C the joystick's screen position, L the position in the joystick's own coordinates and H half its width.
/// </summary>
public partial class TouchControl
{
    private float prevTwistingStrenght;
    private float currentFlickStrength;
    private int flickFrames;
    private int twistDirection;

    /// <summary>Last screen position of the look-around finger; (0, 0) when none is recorded yet.</summary>
    private Vector2 deltaTouch;

    /// <summary>Steers the jumper's bounces: direction from the centre to the finger, strength 0 at the centre to 1 at the rim.</summary>
    public void ControlJoystickControls(Vector2 TouchPosition)
    {
        if (ControlJoystick is not { } stick)
        {
            return;
        }

        var h = HalfWidth(stick);
        var knob = ClampLength(LocalPoint(stick, TouchPosition), h);
        SetKnob(ControlJoystickStick, knob);
        if (Intent is not { } intent)
        {
            return;
        }

        var n = (TouchPosition - ScreenPosition(stick)).Normalized();
        intent.Steer(new Vector3(n.X, 0f, n.Y), h > 0f ? knob.Length() / h : 0f);
    }

    /// <summary>Chooses the flip of the next take-off: up a front flip, down a back flip, sideways a side flip, stronger farther out.</summary>
    public void FlipJoystickControls(Vector2 TouchPosition)
    {
        if (flipJoystickLock || FlipJoystick is not { } flip)
        {
            return;
        }

        flip.gameObject.SetActive(true);
        var h = HalfWidth(flip);
        var dir = (TouchPosition - ScreenPosition(flip)).Normalized();
        var s = h > 0f ? Math.Clamp(LocalPoint(flip, TouchPosition).Length() / h, 0f, 1f) : 0f;
        var rot = new Vector3(dir.Y, 0f, -dir.X).Normalized() * s;

        var count = FlipJoystickElements.Length;
        var angle = Vectors.SignedAngle(Vector3.UnitY, new Vector3(dir, 0f), Vector3.UnitZ);
        var size = 0.5f + 0.5f * s;
        for (var i = 0; i < count; i++)
        {
            if (FlipJoystickElements[i] is not { IsDestroyed: false } element)
            {
                continue;
            }

            var t = element.transform;
            t.localRotation = Rotations.Euler(0f, 0f, angle);
            t.localPosition = new Vector3(dir * (s * h / count * i), 0f);
            t.localScale = new Vector3(size, size, 1f);
        }

        if (BC is not { } bc)
        {
            ReportMissing("BodyController", "the flip joystick queues no flip");
        }
        else if (IsShapingTakenFlip)
        {
            bc.currentRotationStrength = rot;
        }
        else
        {
            bc.nextRotationStrenght = rot;
        }
    }

    /// <summary>
    /// The flip finger lifted (or the jumper landed, or the take-off took its flip): no new flip finger until the jumper
    /// is in the air again, and the ring hides; the queued flip stays and its arrow shows it (<see cref="QueuedFlipArrow"/>).
    /// </summary>
    public void flipJoystickEnd()
    {
        flipJoystickLockedUntilInAir = true;
        flipShapingUntil = float.NegativeInfinity;
        if (FlipJoystick is { } flip)
        {
            flip.gameObject.SetActive(false);
        }
    }

    /// <summary>In the air: twists, the value only growing in the direction first chosen. On the ground: turns the camera.</summary>
    public void TwistJoystickControls(Vector2 TouchPosition)
    {
        if (twistJoystickLock || TwistJoystick is not { } stick)
        {
            return;
        }

        var h = HalfWidth(stick);
        if (IsGrounded)
        {
            LookAround(stick, TouchPosition);
            return;
        }

        var c = Math.Clamp(ScreenPosition(stick).X - TouchPosition.X, -h, h) / TwistJoystickSensitivity;
        if (twistDirection == 0 && MathF.Abs(c) > 0.5f)
        {
            twistDirection = c >= 0f ? 1 : -1;
        }

        if (flickTwist)
        {
            var magnitude = MathF.Abs(c);
            if (magnitude > prevTwistingStrenght)
            {
                flickFrames++;
                currentFlickStrength += (magnitude - prevTwistingStrenght) / (Time.deltaTime * 10f);
            }

            prevTwistingStrenght = magnitude;

            // Before the finger has moved outward no flick value exists: the held path below keeps the old one.
            c = flickFrames > 0 ? MathF.Pow(Math.Clamp(currentFlickStrength / flickFrames, 0f, 1f), 3f) * Sign(c) : float.NaN;
        }

        var held = float.IsNaN(c) || Sign(c) != Sign(twistDirection) || (twistDirection != 0 && MathF.Abs(c) <= MathF.Abs(TwistLock));
        if (held)
        {
            SetKnob(TwistJoystickStick, new Vector2(Math.Clamp(-TwistLock * TwistJoystickSensitivity, -h, h), 0f));
            c = TwistLock;
        }
        else
        {
            SetKnob(TwistJoystickStick, new Vector2(Math.Clamp(LocalPoint(stick, TouchPosition).X, -h, h), 0f));
            TwistLock = c;
        }

        if (TwistLerp < 1f)
        {
            c *= Math.Clamp(TwistLerp, 0f, 1f);
            TwistLerp += StartTwistDelay * Time.deltaTime;
        }

        if (BounceProperties is { } bounce && !bounce.hasBounce())
        {
            SetTwistStrength(-c);
        }
    }

    /// <summary>Every frame before the touches: with no twist finger the twist ramps out, and a trick-pad press after that frees the joystick.</summary>
    private void TwistReleaseStep()
    {
        var twistHeld = Touches.ContainsValue(TwistJoystickName);
        if (TwistLerp > 0f && !twistHeld)
        {
            TwistLerp = MathF.Max(TwistLerp - EndTwistDelay * Time.deltaTime, 0f);
            SetTwistStrength(-(TwistLock * Math.Clamp(TwistLerp, 0f, 1f)));
        }
        else if (TwistLock != 0f && !twistHeld && JumperAnimator is { } animator && animator.GetBool(JumperAnimation.PositionPressed))
        {
            ResetTwistControls();
        }
    }

    /// <summary>Clears the twist: held value, ramp, direction, flick detection and the body's twist strength.</summary>
    public void ResetTwistControls()
    {
        TwistLock = 0f;
        TwistLerp = 0f;
        twistDirection = 0;
        prevTwistingStrenght = 0f;
        currentFlickStrength = 0f;
        flickFrames = 0;
        SetTwistStrength(0f);
    }

    private void LookAround(Image stick, Vector2 TouchPosition)
    {
        if (JumperAnimator is { } animator && animator.GetCurrentAnimatorStateInfo(0).IsName(JumperAnimation.LandHardState))
        {
            return;
        }

        SetKnob(TwistJoystickStick, ClampLength(LocalPoint(stick, TouchPosition), 65f));
        if (deltaTouch == Vector2.Zero)
        {
            deltaTouch = TouchPosition;
        }

        // The finger's movement since the previous frame: right and down in pixels.
        var d = deltaTouch - TouchPosition;
        deltaTouch = TouchPosition;
        if (View is not { } orbit)
        {
            ReportMissing("Orbit", "the twist joystick does not turn the camera on the ground");
            return;
        }

        orbit.viewX = -d.X;
        orbit.viewY = d.Y;
        orbit.startLookingAround();
    }

    private void EndLookAround()
    {
        deltaTouch = Vector2.Zero;
        if (View is { } orbit)
        {
            orbit.viewX = 0f;
            orbit.viewY = 0f;
            orbit.lookAround = false;
            orbit.bounceView = false;
            orbit.currentView = orbit.RunView;
        }
    }

    private Orbit? View => view is { IsDestroyed: false } ? view : view = Orbit.Find();

    private float StartTwistDelay => BC?.startTwistDelay ?? 2f;

    private float EndTwistDelay => BC?.endTwistDelay ?? 3f;

    private void SetTwistStrength(float value)
    {
        if (BC is { } bc)
        {
            bc.twistStrength = value;
        }
    }

    private static float HalfWidth(Image control) => 0.5f * control.rectTransform.rect.width;

    private static float Sign(float value) => value >= 0f ? 1f : -1f;

    private static Vector2 ClampLength(Vector2 v, float max) => v.Length() > max ? v.Normalized() * max : v;
}
