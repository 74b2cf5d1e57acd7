using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Jumper;

/// <summary>
/// What the player and the game want of one jumper: the steering stick, the stop-bounce toggle, the control
/// joystick's sensitivity, the body position held on the trick pad, the chosen bounce height, and whether the
/// game has declared him dead. The touch controls, the script commands, the settings and the game manager write
/// it; the jumper's own components read it. Each value has this one owner, so every writer goes through the same
/// rule (one normalisation of the stick, one clamp of the height).
/// </summary>
/// <remarks>Owned by the jumper's <see cref="Bounce"/> component (<see cref="Bounce.Intent"/>).</remarks>
public sealed class JumperIntent
{
    private readonly Bounce owner;

    internal JumperIntent(Bounce owner) => this.owner = owner;

    /// <summary>(stick x, 0, stick y) of the steering stick, of length 1; zero when released.</summary>
    public Vector3 SteeringDir { get; private set; }

    /// <summary>Stick deflection 0..1; 0 when released.</summary>
    public float SteeringStrength { get; private set; }

    /// <summary>Factor on the steering strength when a bounce computes its take-off direction.</summary>
    public float ControlJoystickSensitivity { get; set; } = DefaultControlJoystickSensitivity;

    /// <summary>The sensitivity before any setting changes it.</summary>
    public const float DefaultControlJoystickSensitivity = 0.5f;

    /// <summary>While true a bed contact does not bounce the jumper: he comes to rest on the (then solid) bed.</summary>
    public bool isStoppingBounce { get; private set; }

    /// <summary>Raised whenever <see cref="isStoppingBounce"/> is set, with its new value (the jump button's tint follows it).</summary>
    public event Action<bool>? StopBounceChanged;

    /// <summary>True while a body position is held on the trick pad.</summary>
    public bool PositionPressed { get; private set; }

    /// <summary>The held position's value along the trick pad's vertical axis (the last one held).</summary>
    public float TuckPikeStraight { get; private set; }

    /// <summary>The held position's value along the trick pad's horizontal axis (the last one held).</summary>
    public float Freestyle { get; private set; }

    /// <summary>The largest trick pad value taken: a little past the grid's far edge (1080).</summary>
    public const float MaxPadValue = 1200f;

    /// <summary>The game has declared the jumper dead: the ragdoll moves him until the next reset.</summary>
    public bool isDead { get; set; }

    /// <summary>
    /// Steers toward <paramref name="direction"/> (world x and z of the stick; y is ignored by the readers) with
    /// <paramref name="strength"/> 0..1. A direction too short to have a heading, or a strength of 0, releases the stick.
    /// </summary>
    public void Steer(Vector3 direction, float strength)
    {
        SteeringDir = float.IsFinite(strength) ? direction.Normalized() : Vector3.Zero;
        SteeringStrength = SteeringDir == Vector3.Zero ? 0f : strength;
        if (SteeringStrength == 0f)
        {
            SteeringDir = Vector3.Zero;
        }
    }

    /// <summary>The stick is let go.</summary>
    public void StopSteering()
    {
        SteeringDir = Vector3.Zero;
        SteeringStrength = 0f;
    }

    /// <summary>A bounce scales the stored strength by the sensitivity; the stick's next movement overwrites it.</summary>
    internal void ScaleSteering(float factor) => SteeringStrength *= factor;

    /// <summary>Switches stop-bounce on, or off when it is on, and returns the new state.</summary>
    public bool ToggleStopBounce()
    {
        SetStopBounce(!isStoppingBounce);
        return isStoppingBounce;
    }

    /// <summary>Stop-bounce off (a landing on his feet, a reset, a refused contact).</summary>
    public void ClearStopBounce() => SetStopBounce(false);

    private void SetStopBounce(bool state)
    {
        isStoppingBounce = state;
        StopBounceChanged?.Invoke(state);
    }

    /// <summary>Holds the trick pad's body position given by its two values; the animation blends the pose from them.</summary>
    public void HoldPosition(float tuckPikeStraight, float freestyle)
    {
        if (!float.IsFinite(tuckPikeStraight) || !float.IsFinite(freestyle))
        {
            return;
        }

        // Beyond the pad's grid every value means "free"; far beyond it the pose blend would leave the body.
        tuckPikeStraight = Math.Clamp(tuckPikeStraight, 0f, MaxPadValue);
        freestyle = Math.Clamp(freestyle, 0f, MaxPadValue);
        PositionPressed = true;
        TuckPikeStraight = tuckPikeStraight;
        Freestyle = freestyle;
        if (Animator is { } animator)
        {
            animator.SetBool(JumperAnimation.PositionPressed, true);
            animator.SetFloat(JumperAnimation.TuckPikeStraight, tuckPikeStraight);
            animator.SetFloat(JumperAnimation.Freestyle, freestyle);
        }
    }

    /// <summary>The trick pad is let go; the last values stay for the pose to fade from.</summary>
    public void ReleasePosition()
    {
        PositionPressed = false;
        Animator?.SetBool(JumperAnimation.PositionPressed, false);
    }

    /// <summary>
    /// The take-off speed bounces grow toward, units per second, clamped to the bounce's height range
    /// [<see cref="Bounce.minHeight"/>, <see cref="Bounce.maxHeight"/>].
    /// </summary>
    public void ChooseHeight(float speed)
    {
        if (!float.IsFinite(speed))
        {
            return;
        }

        owner.currentHeight = MathF.Min(MathF.Max(speed, owner.minHeight), owner.maxHeight);
    }

    /// <summary>The animator that shows the held position: the body controller's, else the bounce's.</summary>
    private Animator? Animator => owner.BC?.JumperAnimator ?? owner.GetComponent<BodyController>()?.JumperAnimator ?? owner.JumperAnimator;
}
