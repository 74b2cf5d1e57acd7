using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>
/// Decides what a contact of the jumper means: which side of the body touched and, by the touched collider's
/// tag, whether he bounces, stands or dies. One contact is analysed at a time: while <see cref="hitIndex"/>
/// holds a side, new contacts are ignored, until the per-frame feet probe finds him neither standing nor
/// bouncing.
/// </summary>
public class RayCasts : Behaviour, ICollisionHandler
{
    public const string TrampTag = "Tramp";
    public const string FloorTag = "Floor";

    /// <summary>Steepest slope, degrees from world up, that another side than the feet can die on.</summary>
    private const float FatalSlopeLimit = 60f;

    /// <summary>Radius of the feet probe's sphere, and how far below his middle it is swept, units.</summary>
    private const float FeetProbeRadius = 2f;

    private const float FeetProbeReach = 1f;

    /// <summary>Cosine of 30 degrees: his up axis this close to world up counts as upright.</summary>
    private const float UprightCosine = 0.8660254f;

    /// <summary>The jumper's rigid body.</summary>
    public Rigidbody? Jumper;

    /// <summary>Inner twist body; its axes give the body sides.</summary>
    public Transform? TwistBody;

    public Bounce? BounceProperties;

    /// <summary>Steepest floor, degrees from world up, on which a feet landing stands the jumper up.</summary>
    public float landingThreshold = 60f;

    /// <summary>
    /// Fastest speed, units per second, at which an upright jumper who touches a floor with his front, back or a
    /// side has only bumped into it (a run into the trampoline's frame, a jump against a pad) rather than fallen.
    /// </summary>
    public float bumpSpeed = 12f;

    /// <summary>The current contact is a feet contact.</summary>
    public bool hitFeet;

    /// <summary>Side of the current contact; -1 when no contact is in progress.</summary>
    public int hitIndex = BodySides.None;

    /// <summary>The jumper stands on a floor.</summary>
    public bool isGrounded;

    /// <summary>Layers the reset point search sees: everything but the jumper's own colliders.</summary>
    public int noJumperMask = Physics.DefaultRaycastLayers;

    /// <summary>The twist body's animator.</summary>
    public Animator? JumperAnimator;

    private readonly MissingPartLog missingParts = new("RayCasts");

    /// <summary>The body's velocity before the physics step that may report a contact.</summary>
    private Vector3 velocityBeforeStep;

    /// <summary>
    /// Raised when a contact is fatal, with whether a bed caused it: the game manager starts the death sequence, the
    /// trace writes it. Raised once per fatal contact, dead or not; the game manager ignores a second one.
    /// </summary>
    public event Action<bool>? FatalContact;

    /// <summary>Raised when the feet land on a floor and the jumper stands.</summary>
    public event Action<float>? LandedOnFloor;

    /// <summary>The twist body's axes in world space (the world axes when no twist body is set).</summary>
    public BodyAxes JumperAxes =>
        TwistBody is { } twist ? new BodyAxes(twist.right, twist.forward, twist.up) : BodyAxes.World;

    protected override void Awake()
    {
        Jumper ??= GetComponent<Rigidbody>();
        BounceProperties ??= GetComponent<Bounce>();
        JumperAnimator ??= TwistBody?.GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    // The solver has already stopped him when the contact is reported; the landing speed is the one he came in with.
    protected override void FixedUpdate() => velocityBeforeStep = Jumper?.velocity ?? Vector3.Zero;

    void ICollisionHandler.OnCollisionEnter(Collision collision) => OnContact(collision);

    void ICollisionHandler.OnCollisionStay(Collision collision) => OnContact(collision);

    protected override void Update()
    {
        if (IsJumperDead())
        {
            return;
        }

        ProbeFeet();
        if (BounceProperties?.hasBounce() != true && !isGrounded)
        {
            ClearContact();
        }
    }

    /// <summary>The body direction for a hit index, world; zero for any other index.</summary>
    public Vector3 GetJumperDirections(int index) => BodySides.Direction(index, JumperAxes);

    /// <summary>A solid contact at <paramref name="pointHit"/> with the surface normal <paramref name="hitNormal"/>.</summary>
    public void checkCollision(Vector3 pointHit, Collider? coll, Vector3 hitNormal) => AnalyzeContact(pointHit, coll, hitNormal);

    /// <summary>A bed reports a trigger contact: the point, the bed's collider and the bed's up.</summary>
    public void hitTrampTrigger(Vector3 pointHit, Collider? coll, Vector3 hitNormal) => AnalyzeContact(pointHit, coll, hitNormal);

    /// <summary>
    /// Where a reset puts the jumper: 0.9 of the maximum height above the ground below <paramref name="position"/>,
    /// 3 units above it under a lower roof, or (0, 3, 0) above a void.
    /// </summary>
    /// <remarks>
    /// The ground is the first surface below the jumper. Only when there is none (he has sunk into or below the
    /// floor) does the search look down from 500 units above him, so that a roof over his head is never taken for
    /// the ground.
    /// </remarks>
    public Vector3 getResetPoint(Vector3 position)
    {
        var result = new Vector3(0f, 3f, 0f);
        if (!Physics.Raycast(position, Vectors.Down, out var ground, 500f, noJumperMask)
            && !Physics.Raycast(position + new Vector3(0f, 500f, 0f), Vectors.Down, out ground, 1000f, noJumperMask))
        {
            return result;
        }

        var dropHeight = 0.9f * (BounceProperties?.maxHeight ?? 15f);
        var roofed = Physics.Raycast(ground.point + new Vector3(0f, 2f, 0f), Vectors.Up, out _, dropHeight, noJumperMask);
        var lift = roofed ? 3f : dropHeight;
        return ground.point + new Vector3(0f, lift, 0f);
    }

    private void OnContact(Collision collision)
    {
        if (collision.contactCount == 0)
        {
            return;
        }

        var first = collision.GetContact(0);
        checkCollision(first.point, collision.collider, first.normal);
    }

    private void AnalyzeContact(Vector3 pointHit, Collider? coll, Vector3 hitNormal)
    {
        // Switched off with the other controls (his body posed by a replay): contacts are no landings, and a bounce
        // started now would never be released by the switched-off bounce.
        if (!enabled || hitIndex != BodySides.None)
        {
            return;
        }

        var hit = new RaycastHit { point = pointHit, normal = hitNormal };
        hitIndex = BodySides.Classify(hitNormal, JumperAxes);
        React(hit, hitIndex, coll);
    }

    private void React(RaycastHit hit, int side, Collider? coll)
    {
        var tagged = coll ?? hit.collider;
        hitFeet = side == BodySides.Feet;
        if (tagged is null)
        {
            return;
        }

        if (tagged.CompareTag(TrampTag))
        {
            if (side != BodySides.Head)
            {
                BounceProperties?.land();
            }
            else
            {
                Dead(byTramp: true);
            }

            BounceProperties?.doBounce(hit, -GetJumperDirections(side), coll);
        }
        else if (tagged.CompareTag(FloorTag))
        {
            var slope = Vectors.Angle(hit.normal, Vectors.Up);
            if (side == BodySides.Feet)
            {
                if (slope > landingThreshold)
                {
                    Log.Debug("feet on walL");
                    return;
                }

                StandUp();
            }
            else if (slope > FatalSlopeLimit)
            {
                Log.Debug("on a wall");
            }
            else if (IsUprightAtWalkingSpeed())
            {
                Log.Debug("bumped into it on his feet");
            }
            else
            {
                Dead(byTramp: false);
            }
        }
    }

    private void StandUp()
    {
        var downwardSpeed = MathF.Max(-(Jumper?.velocity.Y ?? 0f), -velocityBeforeStep.Y);
        JumperAnimator?.SetFloat(JumperAnimation.LandingVelo, downwardSpeed);
        BounceProperties?.land();
        isGrounded = true;
        JumperAnimator?.SetBool(JumperAnimation.IsGrounded, true);
        if (BounceProperties?.BC is { } bodyController)
        {
            bodyController.controlGrounded();
        }
        else
        {
            ReportMissing("BodyController", "the run-up input is not taken at a feet landing");
        }

        JumperAnimator?.SetTrigger(JumperAnimation.Land);
        LandedOnFloor?.Invoke(downwardSpeed);
    }

    /// <summary>A sphere of radius 2 swept one unit below the feet: nothing there means he no longer stands.</summary>
    private void ProbeFeet()
    {
        // Only an empty probe has an effect, and only while something still says he stands: in the air the
        // sweep would change nothing.
        if (!isGrounded && JumperAnimator?.GetBool(JumperAnimation.IsGrounded) != true)
        {
            return;
        }

        var origin = TwistBody?.position ?? transform.position;
        var down = -(TwistBody?.up ?? transform.up);
        // The sweep cannot see a ground it starts in: with his middle less than its radius above the floor (landed
        // tucked, crouched) it would find nothing every frame, and every step's contact would land him anew. A ray
        // down to the sweep's depth still sees that floor.
        if (!Physics.SphereCast(origin, FeetProbeRadius, down, out _, FeetProbeReach) &&
            !Physics.Raycast(origin, down, FeetProbeRadius + FeetProbeReach, noJumperMask))
        {
            isGrounded = false;
            JumperAnimator?.SetBool(JumperAnimation.IsGrounded, false);
        }
    }

    private void ClearContact()
    {
        if (BounceProperties is { } bounce)
        {
            bounce.previousHit = hitIndex;
        }

        hitFeet = false;
        hitIndex = BodySides.None;
    }

    /// <summary>Within 30 degrees of upright and no faster than <see cref="bumpSpeed"/>: a stumble, not a fall.</summary>
    private bool IsUprightAtWalkingSpeed()
    {
        // The speed before the step counts too: the contact may already have stopped him.
        var speed = MathF.Max(Jumper?.velocity.Length() ?? 0f, velocityBeforeStep.Length());
        return Vector3.Dot(JumperAxes.Up, Vectors.Up) >= UprightCosine && speed <= bumpSpeed;
    }

    private void Dead(bool byTramp) => FatalContact?.Invoke(byTramp);

    private bool IsJumperDead() => BounceProperties?.Intent.isDead ?? false;

    private void ReportMissing(string component, string effect) => missingParts.Report(component, effect);
}
