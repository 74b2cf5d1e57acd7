using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>
/// Turns a bed contact into a bounce. The beds are trigger volumes, so nothing pushes the jumper back: for the
/// few fixed steps of a contact this component drives his velocity from the arriving to the take-off velocity,
/// releases him with the take-off velocity, and forgets the contact once he is clear of it.
/// </summary>
/// <remarks>
/// The player's and the game's wishes come in through <see cref="Intent"/>; what happens goes out as the events
/// <see cref="Landed"/>, <see cref="Released"/> and <see cref="Airborne"/>, which the controls, the cameras and the
/// trace subscribe to. The component calls nothing above the jumper.
/// </remarks>
public class Bounce : Behaviour
{
    /// <summary>Length of the compression in fixed steps.</summary>
    public float bounceSpeed = 2f;

    /// <summary>Fraction of the gap between the arriving speed and <see cref="currentHeight"/> a bounce gains.</summary>
    public float JumpPower = 0.5f;

    /// <summary>Upper end of the height slider and of the reset drop height, units per second.</summary>
    public float maxHeight = 15f;

    public float maxRealisticHeight = 15f;

    public float maxUnrealisticHeight = 30f;

    /// <summary>Lower end of the height slider, units per second.</summary>
    public float minHeight = 10f;

    /// <summary>The take-off speed bounces grow toward and never exceed, units per second (set at scene start).</summary>
    public float currentHeight = 25f;

    /// <summary>Widest angle in degrees between the bed normal and the take-off direction.</summary>
    public float maxTrampolineBounceAngle = 45f;

    /// <summary>The run-up controller; set in the scene.</summary>
    public RigidbodyFPSController? RigidBodyController;

    /// <summary>The contact analysis on this object.</summary>
    public RayCasts? rayCasts;

    /// <summary>Bounces in progress, oldest first.</summary>
    public List<OneBounce> isBouncing = [];

    /// <summary>Records of ended bounces, given to the next ones.</summary>
    private readonly Stack<OneBounce> spareRecords = new();

    private const int MaxSpareRecords = 4;

    /// <summary>Hit index of the last contact, stored when the contact analysis clears it.</summary>
    public int previousHit = -1;

    /// <summary>Stage of each record of <see cref="isBouncing"/>: 0 to 1 compression, 2 after release.</summary>
    public List<float> bounceStage = [];

    /// <summary>The body controller on this object.</summary>
    public BodyController? BC;

    private readonly MissingPartLog missingParts = new("Bounce");

    /// <summary>He left the ground by a jump from standing and has not met a bed since.</summary>
    private bool cameFromRunUp;

    /// <summary>The jumper's rigid body (this object's).</summary>
    public Rigidbody? Jumper;

    /// <summary>The twist body's animator, which shows how he landed.</summary>
    public Animator? JumperAnimator;

    /// <summary>The body the bounce drives; the jumper's rigid body unless a test supplies one.</summary>
    internal IBouncingBody? Body { get; set; }

    /// <summary>Raised at every release with the take-off velocity set and the hit index (the trace listens).</summary>
    public event Action<Vector3, int>? Released;

    /// <summary>Raised at every landing passed to <see cref="land"/>, after the body controller's landing reset.</summary>
    public event Action? Landed;

    /// <summary>Raised when he is on his way up: a jump from standing starts, or a bounce's contact has ended.</summary>
    public event Action? Airborne;

    /// <summary>What the player and the game want of this jumper: steering, stop-bounce, held position, chosen height.</summary>
    public JumperIntent Intent { get; }

    /// <summary>The current (un-steered) steering direction; see <see cref="JumperIntent.SteeringDir"/>.</summary>
    public Vector3 SteeringDir => Intent.SteeringDir;

    /// <summary>The current steering strength; see <see cref="JumperIntent.SteeringStrength"/>.</summary>
    public float SteeringStrength => Intent.SteeringStrength;

    public Bounce() => Intent = new JumperIntent(this);

    protected override void Awake()
    {
        rayCasts ??= GetComponent<RayCasts>();
        BC ??= GetComponent<BodyController>();
        Jumper ??= GetComponent<Rigidbody>();
        JumperAnimator ??= rayCasts?.TwistBody?.GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (Body is null && Jumper is not null)
        {
            Body = new RigidbodyBouncingBody(Jumper);
        }
    }

    protected override void Start()
    {
        maxHeight = currentHeight = maxRealisticHeight;
    }

    protected override void FixedUpdate()
    {
        StepBounces(Time.realtimeSinceStartup, Time.fixedDeltaTime);
    }

    /// <summary>True while at least one bounce is in progress.</summary>
    public bool hasBounce() => isBouncing.Count > 0;

    private int HitIndex => rayCasts?.hitIndex ?? BodySides.None;

    /// <summary>
    /// A bed contact: unless bounces are being stopped or the jumper is nearly at rest, computes the take-off and
    /// starts a bounce. <paramref name="JumperNormal"/> points from the touching side into the body.
    /// </summary>
    public void doBounce(RaycastHit hit, Vector3 JumperNormal, Collider? hitCollider)
    {
        // Dead, he is the ragdoll: the outer body sleeps, and a bounce would only drive what nobody sees and tell
        // the controls and the trace of a take-off that never happens.
        if (Body is not { } body || Intent.isDead)
        {
            return;
        }

        hitCollider ??= hit.collider;
        if (hitCollider is null)
        {
            Log.Error("Bounce: a bed contact without a bed collider is ignored");
            return;
        }

        var bedMiddle = hitCollider.transform.position;
        if (!Intent.isStoppingBounce && body.Velocity.Length() > 5f)
        {
            // The pull toward the middle measures where the jumper is over the bed, not where the first limb
            // touched it: a centred jumper landing on one foot or an outstretched arm is not off centre.
            var overBed = BounceDirection.PointOverBed(body.Position, hit.normal, bedMiddle);
            var newV = getBounceDirection(hit.normal, JumperNormal, bedMiddle, overBed);
            startBouncing(body.Velocity, newV, hit.normal, hit.point, hitCollider);
            cameFromRunUp = false;
        }
        else
        {
            Intent.ClearStopBounce();
        }
    }

    /// <summary>The take-off velocity for a contact, units per second (see <see cref="BounceDirection"/>).</summary>
    public Vector3 getBounceDirection(Vector3 landingNormal, Vector3 JumperNormal, Vector3 bedMiddle, Vector3 hitpoint)
    {
        // The scaled strength is kept: the stick overwrites it at its next movement.
        Intent.ScaleSteering(Intent.ControlJoystickSensitivity);
        return BounceDirection.Compute(new BounceInput
        {
            LandingNormal = landingNormal,
            JumperNormal = JumperNormal,
            BedMiddle = bedMiddle,
            Hitpoint = hitpoint,
            Velocity = Body?.Velocity ?? Vector3.Zero,
            SteeringDir = SteeringDir,
            SteeringStrength = SteeringStrength,
            JumpPower = JumpPower,
            CurrentHeight = currentHeight,
            MaxBounceAngle = maxTrampolineBounceAngle,
            HitIndex = HitIndex,
            Axes = rayCasts?.JumperAxes ?? BodyAxes.World,
            EndsRunUp = cameFromRunUp,
        });
    }

    /// <summary>A landing on a bed or, with the feet, on a floor: the body controller stops the flip, then <see cref="Landed"/> tells the rest.</summary>
    public void land()
    {
        if (BC is { } bodyController)
        {
            bodyController.resetOnLand();
            if (HitIndex == BodySides.Feet)
            {
                bodyController.rightLanding();
            }
        }
        else
        {
            ReportMissing("BodyController", "its landing reset (flip stop, twist folded in) is skipped");
        }

        Landed?.Invoke();
    }

    /// <summary>A jump from standing starts (the run-up controller calls this).</summary>
    public void Jump()
    {
        if (JumperAnimator is { } animator && animator.GetBool(JumperAnimation.IsGrounded))
        {
            animator.SetBool(JumperAnimation.Jump, true);
        }

        StartQueuedFlip();
        cameFromRunUp = true;
        Airborne?.Invoke();
    }

    /// <summary>
    /// Starts the compression: locks the body to the bed normal's dominant axis, tells the animation how he
    /// landed, records the bounce and slows the arrival to a third.
    /// </summary>
    public void startBouncing(Vector3 oldV, Vector3 newV, Vector3 TrampNormal, Vector3 hitpoint, Collider? hitCollider)
    {
        if (Body is not { } body)
        {
            return;
        }

        var axis = BounceAxes.Dominant(Vector3.Normalize(TrampNormal));
        if (axis != BounceAxis.None)
        {
            body.LockTo(axis);
        }

        FireTakeOffAnimation(HitIndex);
        var offset = hitpoint - body.Position;
        var record = spareRecords.Count > 0 ? spareRecords.Pop() : null;
        if (record is null)
        {
            record = new OneBounce(oldV, newV, TrampNormal, hitpoint, hitCollider, offset, CurrentRealTime());
        }
        else
        {
            record.Restart(oldV, newV, TrampNormal, hitpoint, hitCollider, offset, CurrentRealTime());
        }

        isBouncing.Add(record);
        bounceStage.Add(0f);
        body.Velocity /= 3f;
    }

    /// <summary>One fixed step of every bounce in progress.</summary>
    internal void StepBounces(float now, float fixedStep)
    {
        if (Body is not { } body)
        {
            return;
        }

        if (Intent.isDead && isBouncing.Count > 0)
        {
            AbandonBounces(body);
            return;
        }

        for (var i = 0; i < bounceStage.Count && i < isBouncing.Count; i++)
        {
            var b = isBouncing[i];
            var stage = bounceStage[i];
            if (stage < 1f)
            {
                var closer = Vector3.Distance(body.Position, b.hitpoint) - b.jumperOffset.Length();

                // More than 1.5 units deeper than at the contact: the bed is fully pressed. The clock's share is
                // capped at 1 so that a stalled frame still passes through the release.
                stage = closer * 100f < -150f ? 1f : Math.Min(1f, (now - b.timeStarted) / bounceSpeed / fixedStep);
                bounceStage[i] = stage;
                body.Velocity = Vector3.Lerp(b.oldV, b.newV, Math.Clamp(stage, 0f, 1f));
            }
            else if (stage < 2f)
            {
                midBounce(b);
                bounceStage[i] = 2f;
            }
            else if (Vector3.Distance(body.Position, b.hitpoint) >= b.prevHitPointDist + 1f)
            {
                endBounce(b);
                bounceStage.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Release: constraints off, the take-off velocity set, the queued flip started.</summary>
    public void midBounce(OneBounce b)
    {
        if (Body is not { } body)
        {
            return;
        }

        body.RemoveConstraints();
        if (b.newV.Length() < 1f)
        {
            b.newV = b.TrampNormal * 2f;
        }

        body.Velocity = b.newV;
        StartQueuedFlip();
        b.prevHitPointDist = Vector3.Distance(body.Position, b.hitpoint);
        Released?.Invoke(b.newV, HitIndex);
    }

    /// <summary>The jumper is clear of the contact point: the record ends.</summary>
    public void endBounce(OneBounce b)
    {
        Airborne?.Invoke();
        if (isBouncing.Remove(b) && spareRecords.Count < MaxSpareRecords)
        {
            spareRecords.Push(b);
        }

        if (Intent.isDead)
        {
            MakeBedsSolid();
        }
    }

    /// <summary>He died during a bounce (head first): the bounce ends where it is, with no release, and the beds turn solid for the ragdoll.</summary>
    private void AbandonBounces(IBouncingBody body)
    {
        body.RemoveConstraints();
        isBouncing.Clear();
        bounceStage.Clear();
        MakeBedsSolid();
    }

    /// <summary>
    /// Ends every bounce in progress with no release (a reset): the axis lock of the compression goes with it, or a
    /// bounce cut short would leave him free to move along one world axis only, and turn no more.
    /// </summary>
    public void CancelBounces()
    {
        Body?.RemoveConstraints();
        isBouncing.Clear();
        bounceStage.Clear();
    }

    private float CurrentRealTime() => Engine.Current is null ? 0f : Time.realtimeSinceStartup;

    private void FireTakeOffAnimation(int hitIndex)
    {
        if (JumperAnimator is not { } animator)
        {
            return;
        }

        switch (hitIndex)
        {
            case BodySides.Feet:
                animator.SetTrigger(JumperAnimation.StandingJump);
                break;
            case BodySides.Front:
                animator.SetTrigger(JumperAnimation.StomachJump);
                break;
            case BodySides.Back:
                animator.SetTrigger(JumperAnimation.BackJump);
                break;
            case BodySides.Right:
                animator.SetBool(JumperAnimation.SideLandedRight, false);
                animator.SetTrigger(JumperAnimation.SideJump);
                break;
            case BodySides.Left:
                animator.SetBool(JumperAnimation.SideLandedRight, true);
                animator.SetTrigger(JumperAnimation.SideJump);
                break;
        }
    }

    private void StartQueuedFlip()
    {
        if (BC is not { } bodyController)
        {
            ReportMissing("BodyController", "the queued flip is not started at release");
            return;
        }

        bodyController.currentRotationStrength = bodyController.nextRotationStrenght;
        bodyController.nextRotationStrenght = Vector3.Zero;
    }

    private void MakeBedsSolid()
    {
        if (BC is { } bodyController)
        {
            bodyController.EnableTrampolineColliders(true);
        }
        else
        {
            ReportMissing("BodyController", "the beds are not made solid");
        }
    }

    /// <summary>Writes once per collaborator and effect that a component of the jumper set-up is absent.</summary>
    private void ReportMissing(string component, string effect) => missingParts.Report(component, effect);
}
