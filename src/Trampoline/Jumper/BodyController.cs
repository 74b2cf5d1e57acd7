using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>
/// Moves the jumper's body in the air (steering tilt, flip and twist, slowed when the body is spread out) and
/// switches it between its standing and in-air set-ups; owns the switch of the beds between bouncy triggers
/// and solid floor.
/// </summary>
/// <remarks>
/// It tells the controls, the cameras and the flight analysis what happened through <see cref="GroundedChanged"/>,
/// <see cref="StandingStep"/>, <see cref="Twisted"/>, <see cref="TwistEnded"/> and <see cref="Flipped"/>; it calls nothing above the jumper.
/// </remarks>
public class BodyController : Behaviour
{
    /// <summary>Flip speed factor: degrees per second per unit of flip strength.</summary>
    public float rotationStrength = 10f;

    /// <summary>Twist speed factor.</summary>
    public float twistPower = 5f;

    /// <summary>Rate at which a twist ramps in (read by the twist joystick).</summary>
    public float startTwistDelay = 2f;

    /// <summary>Rate at which a twist ramps out (read by the touch dispatcher).</summary>
    public float endTwistDelay = 3f;

    /// <summary>In-air steering tilt factor.</summary>
    public float maxAdjustments = 0.5f;

    /// <summary>Current twist input, signed; 0 at every reset and landing.</summary>
    public float twistStrength;

    /// <summary>Queued flip: axis and strength in the outer body's own axes, length 0..1.</summary>
    public Vector3 nextRotationStrenght;

    /// <summary>The active flip; takes the queued flip at take-off.</summary>
    public Vector3 currentRotationStrength;

    public Rigidbody? Jumper;

    /// <summary>Inner twist body: twists turn only this object about its own up axis.</summary>
    public Transform? TwistBody;

    public Bounce? BounceProperties;

    /// <summary>Every bed of the scene, collected at scene start.</summary>
    public List<BoxCollider> trampolineBeds = [];

    /// <summary>The standing set-up is applied.</summary>
    public bool groundedSettings;

    public Animator? JumperAnimator;

    /// <summary>The trick pad value of the same name, as last held (see <see cref="JumperIntent.HoldPosition"/>).</summary>
    public float TuckPikeStraight => Intent?.TuckPikeStraight ?? 0f;

    /// <summary>The trick pad value of the same name, as last held (see <see cref="JumperIntent.HoldPosition"/>).</summary>
    public float Freestyle => Intent?.Freestyle ?? 0f;

    public HandleCollider? sizeCheck;

    /// <summary>Whip window in seconds: while above 0 a twist runs at full speed.</summary>
    public float whipTwist;

    /// <summary>Divisor that slows a twist.</summary>
    public float slowTwistMultiplier = 3f;

    /// <summary>
    /// An assist: a feet landing within this many degrees of upright is stood upright, his heading kept,
    /// before the take-off is computed, so it leaves straight; 0 (the default) leaves every landing as it comes.
    /// </summary>
    public float landingRighting;

    /// <summary>Raised when the standing set-up is applied (true) or the in-air set-up (false).</summary>
    public event Action<bool>? GroundedChanged;

    /// <summary>Raised every fixed step in which he stands and takes run-up input.</summary>
    public event Action? StandingStep;

    /// <summary>Raised every fixed step of a twist with the degrees the twist body turned about its own up axis.</summary>
    public event Action<float>? Twisted;

    /// <summary>Raised when a twist stops.</summary>
    public event Action? TwistEnded;

    /// <summary>Raised every fixed step of a flip with the degrees the outer body turned (unsigned).</summary>
    public event Action<float>? Flipped;

    private JumperIntent? Intent => BounceProperties?.Intent;

    private readonly MissingPartLog missingParts = new("BodyController");

    private Transform Outer => Jumper is { } body ? body.transform : transform;

    private RayCasts? Contacts => GetComponent<RayCasts>();

    private RigidbodyFPSController? RunUp => GetComponent<RigidbodyFPSController>();

    private bool IsGrounded => Contacts?.isGrounded ?? false;

    private bool IsDead => Intent?.isDead ?? false;

    protected override void Start()
    {
        trampolineBeds.Clear();
        foreach (var bed in GameObject.FindGameObjectsWithTag(RayCasts.TrampTag))
        {
            if (bed.GetComponent<BoxCollider>() is { } box)
            {
                trampolineBeds.Add(box);
            }
        }

        var jumperObject = Jumper is { } body ? body.gameObject : gameObject;
        BounceProperties = jumperObject.GetComponent<Bounce>();
        sizeCheck = jumperObject.GetComponent<HandleCollider>();
    }

    protected override void FixedUpdate() => StepFixed(Time.fixedDeltaTime);

    internal void StepFixed(float step)
    {
        if (!IsGrounded && !IsDead)
        {
            StepInAir(step);
        }

        checkGrounded();
    }

    private void StepInAir(float step)
    {
        var pressed = GetBool(JumperAnimation.PositionPressed);
        var bouncing = BounceProperties?.hasBounce() ?? false;
        whipTwist = InAirMotion.NextWhip(whipTwist, pressed, bouncing, twistStrength, step);

        if (BounceProperties is { } bounce)
        {
            Outer.Rotate(InAirMotion.SteeringTilt(bounce.SteeringDir, bounce.SteeringStrength, maxAdjustments, step));
        }

        if (twistStrength != 0f)
        {
            var sizes = Sizes();
            if (!GetBool(JumperAnimation.Twist))
            {
                SetBool(JumperAnimation.Twist, true);
            }

            var (degrees, pucking) = InAirMotion.TwistStep(
                twistStrength, pressed, GetFloat(JumperAnimation.Pucking), whipTwist, MathF.Max(sizes.X, sizes.Z), slowTwistMultiplier, twistPower, step);
            SetFloat(JumperAnimation.Pucking, pucking);
            TwistBody?.Rotate(new Vector3(0f, degrees, 0f));
            TwistedBy += degrees;
            Twisted?.Invoke(degrees);
        }
        else if (GetBool(JumperAnimation.Twist))
        {
            SetBool(JumperAnimation.Twist, false);
            SetFloat(JumperAnimation.Pucking, 0f);
            TwistEnded?.Invoke();
            whipTwist = 0f;
        }

        if (currentRotationStrength != Vector3.Zero)
        {
            var turn = getRotationSpeed() * step;
            Outer.Rotate(turn);
            FlippedBy += turn.Length();
            Flipped?.Invoke(turn.Length());
        }

        var hasRotation = nextRotationStrenght.Length() > 0f;
        if (hasRotation != GetBool(JumperAnimation.HasRotation))
        {
            SetBool(JumperAnimation.HasRotation, hasRotation);
        }
    }

    /// <summary>Degrees the twist body has turned since the scene started (the trace reads it).</summary>
    public float TwistedBy { get; private set; }

    /// <summary>Degrees of flip the outer body has turned since the scene started (the trace reads it).</summary>
    public float FlippedBy { get; private set; }

    /// <summary>The active flip's speed, Euler degrees per second about the outer body's own axes, slowed by the body's extent.</summary>
    public Vector3 getRotationSpeed() => InAirMotion.RotationSpeed(currentRotationStrength, Sizes(), rotationStrength);

    private Vector3 Sizes() => sizeCheck is { } extent ? extent.getSizes() : Vector3.Zero;

    private void checkGrounded()
    {
        var bouncing = BounceProperties?.hasBounce() ?? false;
        if (IsGrounded && !bouncing)
        {
            controlGrounded();
            if (!groundedSettings)
            {
                ApplyStandingSetUp();
            }
        }
        else if (groundedSettings)
        {
            ApplyInAirSetUp();
        }
    }

    internal void ApplyStandingSetUp()
    {
        EnableTrampolineColliders(true);
        SetBool(JumperAnimation.IsGrounded, true);
        SetBool(JumperAnimation.InAir, false);
        Intent?.ClearStopBounce();
        StandUpright();
        if (Jumper is { } body)
        {
            body.constraints = RigidbodyConstraints.FreezeRotation;
        }

        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.enabled = true;
            capsule.center = new Vector3(0f, -0.2f, 0f);
            capsule.height = 4.6f;
            capsule.radius = 0.8f;
        }

        groundedSettings = true;
        if (RunUp is { } runUp)
        {
            runUp.isEnabled = true;
        }

        GroundedChanged?.Invoke(true);
        nextRotationStrenght = Vector3.Zero;
    }

    private void ApplyInAirSetUp()
    {
        SetFloat(JumperAnimation.RunSpeedY, 0f);
        SetFloat(JumperAnimation.RunSpeedX, 0f);
        EnableTrampolineColliders(false);
        if (Jumper is { } body)
        {
            body.constraints = RigidbodyConstraints.None;
        }

        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.enabled = false;
        }

        groundedSettings = false;
        if (RunUp is { } runUp)
        {
            runUp.isEnabled = true;
        }

        GroundedChanged?.Invoke(false);
    }

    /// <summary>Every bed becomes solid "Floor" (true) or a bouncy "Tramp" trigger (false).</summary>
    public void EnableTrampolineColliders(bool state)
    {
        foreach (var bed in trampolineBeds)
        {
            if (bed is null || bed.IsDestroyed)
            {
                continue;
            }

            bed.tag = state ? RayCasts.FloorTag : RayCasts.TrampTag;
            bed.isTrigger = !state;
        }
    }

    /// <summary>
    /// The jump button: a jump from standing on the ground; in the air it toggles the stop-bounce state (on makes the
    /// beds solid, off makes them bouncy again).
    /// </summary>
    public void Jump()
    {
        if (!IsGrounded)
        {
            toggleStopBounce();
            return;
        }

        if (RunUp is { } runUp)
        {
            runUp.doJump = true;
        }
    }

    /// <summary>A landing: stops the spin and folds the twist into the outer body so the twist body is straight again.</summary>
    public void resetOnLand()
    {
        if (Jumper is { } body)
        {
            body.angularVelocity = Vector3.Zero;
        }

        if (TwistBody is { } twist)
        {
            Outer.localRotation = Quaternion.Normalize(Outer.localRotation) * Quaternion.Normalize(twist.localRotation);
            twist.localRotation = Quaternion.Identity;
        }

        currentRotationStrength = Vector3.Zero;
    }

    /// <summary>
    /// Stands him upright, his heading kept, when his body is within <see cref="landingRighting"/> degrees of upright
    /// (the bounce calls this at a feet landing, after <see cref="resetOnLand"/> folded the twist in).
    /// </summary>
    public void rightLanding()
    {
        if (landingRighting <= 0f || Vectors.Angle(Outer.up, Vectors.Up) > landingRighting)
        {
            return;
        }

        StandUpright();
    }

    /// <summary>Upright, keeping only his heading.</summary>
    private void StandUpright() => Outer.rotation = Rotations.Euler(0f, Outer.eulerAngles.Y, 0f);

    /// <summary>Stop-bounce on (beds solid) or, when it is on, off (beds bouncy again).</summary>
    public void toggleStopBounce()
    {
        if (Intent is not { } intent)
        {
            ReportMissing("Bounce", "the stop-bounce state cannot be toggled");
            return;
        }

        EnableTrampolineColliders(intent.ToggleStopBounce());
    }

    /// <summary>Run-up input while standing: the stick to the run-up controller, the body's speed to the run animation.</summary>
    public void controlGrounded()
    {
        StandingStep?.Invoke();
        if (!GetBool(JumperAnimation.IsReadyToWalk))
        {
            return;
        }

        if (BounceProperties is { } bounce && RunUp is { } runUp)
        {
            var stick = bounce.SteeringDir * bounce.SteeringStrength;
            runUp.AxisX = stick.X;
            runUp.AxisY = stick.Z;
        }

        if (Jumper is { } body)
        {
            var local = Outer.InverseTransformDirection(body.velocity);
            SetFloat(JumperAnimation.RunSpeedY, local.Z * 0.034f);
            SetFloat(JumperAnimation.RunSpeedX, local.X * 0.034f);
        }
    }

    public string getPositionKey(float TuckPikeStraight, float freestyle) => TrickPad.Key(TuckPikeStraight, freestyle);

    public string getPosition(string key) => TrickPad.Position(key);

    private bool GetBool(string parameter) => JumperAnimator is { } animator && animator.GetBool(parameter);

    private float GetFloat(string parameter) => JumperAnimator?.GetFloat(parameter) ?? 0f;

    private void SetBool(string parameter, bool value) => JumperAnimator?.SetBool(parameter, value);

    private void SetFloat(string parameter, float value) => JumperAnimator?.SetFloat(parameter, value);

    /// <summary>Writes once per collaborator and effect that a component of a later build step is absent.</summary>
    private void ReportMissing(string component, string effect) => missingParts.Report(component, effect);
}
