using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>
/// Walks and runs the standing jumper by velocity changes toward the stick's target velocity, jumps from
/// standing, and raises the world's gravity on alternate frames while he touches something so he keeps
/// contact with the ground.
/// </summary>
public class RigidbodyFPSController : Behaviour, ICollisionHandler
{
    /// <summary>Run speed at full forward stick, units per second.</summary>
    public float speed = 10f;

    /// <summary>Gravity factor while touching something.</summary>
    public float additionalGravity = 5f;

    /// <summary>Largest horizontal velocity change per fixed step and axis, units per second.</summary>
    public float maxVelocityChange = 10f;

    public bool canJump = true;

    /// <summary>The standing jump leaves the ground upward at √(2 × jumpHeight) units per second.</summary>
    public float jumpHeight = 2f;

    /// <summary>Speed, units per second, at which he leaves a perch too narrow for his stance (a frame pad) with the stick let go.</summary>
    public float stepOffSpeed = 1.5f;

    /// <summary>A jump from standing is requested; it waits for a step with contact and a ready stance.</summary>
    public bool doJump;

    private bool grounded;
    private Vector3 regularGravity;
    private bool heavyGravity;

    /// <summary>Sideways input, -1..1.</summary>
    public float AxisX;

    /// <summary>Forward input, -1..1.</summary>
    public float AxisY;

    public Rigidbody? rigidbody;

    public Bounce? BounceProperties;

    /// <summary>Movement allowed; set by each grounded / in-air switch of the body controller.</summary>
    public bool isEnabled;

    /// <summary>The body touched some collider in the last physics step.</summary>
    public bool IsTouching => grounded;

    /// <summary>The world's gravity is raised this frame.</summary>
    public bool IsGravityRaised => heavyGravity;

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        BounceProperties = GetComponent<Bounce>();
        regularGravity = Physics.gravity;
    }

    protected override void FixedUpdate()
    {
        AlternateGravity();
        if (grounded && isEnabled && IsReadyToWalk() && rigidbody is { } body)
        {
            var input = RunUpMotion.LocalInput(AxisX, AxisY);
            var target = transform.TransformDirection(input) * speed;
            if (input == Vector3.Zero && !doJump && canJump && Perch() is { } leave)
            {
                // Left alone on a frame pad he would stand there for good: he hops onto the bed (a jump, so the
                // bed bounces him and the first bounce ends the step's travel) or walks off toward the floor.
                target = leave.Direction * (leave.OntoBed ? 2f * stepOffSpeed : stepOffSpeed);
                doJump = leave.OntoBed;
            }

            // Applied at once rather than as a force of the coming physics step: a jump in this step halves the
            // changed velocity, and a change still pending would land on top of the jump's.
            body.velocity += RunUpMotion.VelocityChange(target, body.velocity, maxVelocityChange);

            if (canJump && doJump)
            {
                RestoreGravity();
                BounceProperties?.Jump();
                doJump = false;
                body.velocity = RunUpMotion.JumpVelocity(body.velocity, jumpHeight);
            }
        }

        grounded = false;
    }

    void ICollisionHandler.OnCollisionStay(Collision collision) => grounded = true;

    // Once a fixed step rather than once a frame, before this step's run and jump: alternating per frame, the
    // raised gravity fell on a different share of the steps at every frame rate, and a jump from standing went
    // higher at one rate than at another.
    private void AlternateGravity()
    {
        if (grounded && !heavyGravity)
        {
            Physics.gravity = regularGravity * additionalGravity;
            heavyGravity = true;
        }
        else if (heavyGravity)
        {
            RestoreGravity();
        }
    }

    // Switched off (at death) or removed while the gravity is raised, the alternation would stop on the raised
    // value and the ragdoll would fall five times too fast.
    protected override void OnDisable() => RestoreGravity();

    private void RestoreGravity()
    {
        if (heavyGravity)
        {
            Physics.gravity = regularGravity;
            heavyGravity = false;
        }
    }

    /// <summary>Which way to leave the ground he stands on, if it does not hold his whole stance.</summary>
    private (Vector3 Direction, bool OntoBed)? Perch()
    {
        if (GetComponent<CapsuleCollider>() is not { enabled: true } capsule)
        {
            return null;
        }

        var feetBelow = (capsule.height / 2f) - capsule.center.Y;
        var mask = BounceProperties?.rayCasts?.noJumperMask ?? Physics.DefaultRaycastLayers;
        var beds = GetComponent<BodyController>()?.trampolineBeds;
        return beds is null ? null : StanceSupport.LeaveDirection(transform.position, feetBelow, transform.forward, mask, beds);
    }

    private bool IsReadyToWalk()
    {
        var animator = GetComponent<BodyController>()?.JumperAnimator ?? GetComponentInChildren<Animator>();
        return animator is not null && animator.GetBool(JumperAnimation.IsReadyToWalk);
    }
}
