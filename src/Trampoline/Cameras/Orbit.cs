using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Cameras;

/// <summary>
/// The game-play camera rig. It sits on a pivot object that follows the jumper; the camera <see cref="OrbitCameraRig.cam"/> is a
/// child of the pivot and its local position is the view offset. Every fixed step the pivot moves onto the
/// jumper and turns by the mode (run-up, bounce, dead), the player may look around while grounded, and the
/// camera slides toward the current view offset and aims at the jumper. While the jumper runs, the rig's
/// heading turns his body, so looking around steers the run-up.
/// </summary>
/// <remarks>
/// World up is +y and world forward +z; every angle is in degrees. <see cref="OrbitCameraRig.target"/> is the jumper's twist
/// body: its rotation carries the flips, the tilt and the twist.
/// </remarks>
public class Orbit : OrbitCameraRig
{
    /// <summary>Set by the body controller while it applies a twist.</summary>
    public bool isTwisting;

    /// <summary>In bounce mode the heading advances by the twist increments the body controller reports.</summary>
    public bool followTwists = true;

    /// <summary>In bounce mode the pivot copies the jumper's whole rotation, so the camera turns with every flip.</summary>
    public bool followFlips;

    /// <summary>
    /// Framing of a high flight: the world height of the jumper's centre (<see cref="OrbitCameraRig.target"/>) from
    /// which the bounce view starts to make room for the bed below him; about his centre's height when he stands on it.
    /// </summary>
    public float framingFloor;

    /// <summary>
    /// Framing of a high flight: how far the pivot's follow point moves per unit of height above
    /// <see cref="framingFloor"/>, in the pivot's level frame (+y up, +z his heading). Down and back keeps the
    /// bed's near edge in the picture while he is high; zero (the default) leaves the pivot on him.
    /// </summary>
    public Vector3 framingShift;

    /// <summary>
    /// Framing of a high flight: how far below the jumper the bounce view aims, in units per unit of height above
    /// <see cref="framingFloor"/>, so the picture holds him in its upper part and the bed in its lower part.
    /// </summary>
    public float framingAimDrop;

    /// <summary>Framing of a high flight: the height above <see cref="framingFloor"/> beyond which the framing grows no further, units.</summary>
    public float framingMaxHeight = 30f;

    private bool landingAdjustment;

    /// <summary>Inverts the vertical look-around of the touch input.</summary>
    public bool invertView;

    private float prevTwistOffset;

    private float prevDotProduct;

    private bool prevCatTwist;

    internal bool LandingAdjustment => landingAdjustment;

    /// <summary>Whether the reversed up axis is the heading reference while the jumper is tilted past 45°.</summary>
    internal bool ReversedReference => prevCatTwist;

    /// <summary>The look-around yaw and pitch, degrees.</summary>
    internal Vector2 Look => new(x, y);

    /// <summary>The scene's orbit rig, for the components that tell it about the jumper; null when the scene has none.</summary>
    public static Orbit? Find() => GameObject.FindObjectOfType<Orbit>();

    protected override void Start()
    {
        JumperAnimator = target?.GetComponent<Animator>() ?? target?.GetComponentInChildren<Animator>();
        if (target is null || cam is null)
        {
            Log.Error("Orbit: no target or no camera is set; the camera stays where it is");
        }

        CameraToInAir();
    }

    protected override void FixedUpdate() => updateCamera();

    /// <summary>Bounce mode: the camera levels out behind the jumper's heading and slides to <see cref="OrbitCameraRig.BounceView"/>.</summary>
    public void CameraToInAir()
    {
        lookAround = false;
        resetCamera();
        bounceView = true;
        currentView = BounceView;
        twistOffset = target?.eulerAngles.Y ?? 0f;
    }

    /// <summary>Run-up mode: the camera slides to <see cref="OrbitCameraRig.RunView"/>.</summary>
    public void CameraToRunning()
    {
        bounceView = false;
        currentView = RunView;
    }

    /// <summary>Dead mode: the camera slides to <see cref="OrbitCameraRig.DeadView"/>, then rolls slowly about its viewing axis.</summary>
    public void CameraToDead()
    {
        resetCamera();
        bounceView = false;
        lookAround = false;
        dead = true;
        currentView = DeadView;
    }

    /// <summary>Puts the pivot on the jumper with his rotation; with <see cref="followFlips"/> the camera jumps to <see cref="OrbitCameraRig.RunView"/>.</summary>
    public void resetCamera()
    {
        dead = false;
        if (target is not null)
        {
            transform.position = FollowPoint();
        }

        resetTwist();
        if (followFlips && cam is not null)
        {
            cam.transform.localPosition = RunView;
        }

        adjustCamera();
    }

    public void resetTwist()
    {
        twistOffset = 0f;
        if (target is not null)
        {
            transform.rotation = target.rotation;
        }

        var euler = transform.eulerAngles;
        x = euler.Y;
        y = euler.X;
    }

    /// <summary>The body controller's twist increment of one step, Euler degrees (only y counts).</summary>
    public void AddTwist(Vector3 degree)
    {
        if (bounceView && followTwists)
        {
            twistOffset += degree.Y;
        }
    }

    /// <summary>The first grounded look-around input; ignored during a hard landing.</summary>
    public void startLookingAround()
    {
        if (!CanStartLookingAround())
        {
            return;
        }

        y = 0f;
        lookAround = true;
    }

    public void resetOnLanding() => landingAdjustment = true;

    /// <summary>The jumper twisted by <paramref name="degrees"/> about his own up axis this step: the heading follows.</summary>
    public void OnJumperTwisted(float degrees)
    {
        AddTwist(new Vector3(0f, degrees, 0f));
        isTwisting = true;
    }

    /// <summary>The jumper's twist stopped.</summary>
    public void OnJumperTwistEnded() => isTwisting = false;

    /// <summary>The jumper switched between standing (the running view) and flying (the bounce view).</summary>
    public void OnJumperGroundedChanged(bool standing)
    {
        if (standing)
        {
            CameraToRunning();
        }
        else
        {
            CameraToInAir();
        }
    }

    /// <summary>A step in which the jumper stands: a bounce view left over from a reset gives way to the running view.</summary>
    public void OnJumperStanding()
    {
        if (bounceView)
        {
            CameraToRunning();
        }
    }

    /// <summary>
    /// The signed angle of <paramref name="v"/> around <paramref name="axis"/>, measured from
    /// <paramref name="forward"/>. With axis = world up and forward = world forward (not clockwise) it is the
    /// heading of v: 0 along +z, +90 along +x.
    /// </summary>
    public static float AngleOffAroundAxis(Vector3 v, Vector3 forward, Vector3 axis, bool clockwise)
    {
        Vector3 right;
        Vector3 f;
        if (clockwise)
        {
            right = Vector3.Cross(forward, axis);
            f = Vector3.Cross(axis, right);
        }
        else
        {
            right = Vector3.Cross(axis, forward);
            f = Vector3.Cross(right, axis);
        }

        return MathF.Atan2(Vector3.Dot(v, right), Vector3.Dot(v, f)) * 57.29578f;
    }

    /// <summary>Slides the camera toward <see cref="OrbitCameraRig.currentView"/> at <see cref="OrbitCameraRig.LerpSpeed"/> and aims it at the jumper.</summary>
    public void adjustCamera()
    {
        if (cam is null)
        {
            return;
        }

        var camera = cam.transform;

        // With followFlips the camera keeps the run view in the jumper's frame (set by resetCamera); only the
        // dead view moves it then.
        if (!followFlips || dead)
        {
            camera.localPosition = Vectors.MoveTowards(camera.localPosition, currentView, LerpSpeed * Time.fixedDeltaTime);
        }

        if (target is not null)
        {
            camera.rotation = Rotations.LookRotation(AimPoint() - camera.position, Vectors.Up);
        }
    }

    /// <summary>How far the framing of a high flight has grown: his centre's height above <see cref="framingFloor"/>, 0 outside the bounce view.</summary>
    private float FramingHeight()
    {
        if (target is null || !bounceView || dead || followFlips)
        {
            return 0f;
        }

        return Mathx.Clamp(target.position.Y - framingFloor, 0f, framingMaxHeight);
    }

    /// <summary>Where the pivot goes: onto the jumper, moved by <see cref="framingShift"/> in the level frame of the heading while he is high.</summary>
    private Vector3 FollowPoint()
    {
        var height = FramingHeight();
        var point = target!.position;
        return height <= 0f ? point : point + Rotations.Euler(0f, transform.eulerAngles.Y, 0f).Rotate(height * framingShift);
    }

    /// <summary>Where the camera looks: at the jumper, lowered by <see cref="framingAimDrop"/> while he is high.</summary>
    private Vector3 AimPoint() => target!.position - (framingAimDrop * FramingHeight() * Vectors.Up);

    /// <summary>One fixed step of the rig.</summary>
    public void updateCamera()
    {
        if (target is null || cam is null)
        {
            return;
        }

        var dt = Time.fixedDeltaTime;
        transform.position = Vectors.MoveTowards(transform.position, FollowPoint(), 1f);

        if (dead)
        {
            transform.rotation = Quaternion.Identity;
            cam.transform.Rotate(0f, 0f, 0.5f);
        }
        else if (bounceView && followFlips)
        {
            transform.rotation = target.rotation;
        }
        else if (bounceView)
        {
            FollowHeading(dt);
        }
        else
        {
            FollowRunUp(dt);
        }

        if (lookAround)
        {
            LookAround(dt);
            return;
        }

        if (followFlips && !dead)
        {
            return;
        }

        if (cam.transform.localPosition != currentView)
        {
            adjustCamera();
        }

        if (dead)
        {
            return;
        }

        var camera = cam.transform;
        var aim = Rotations.LookRotation(AimPoint() - camera.position, Vectors.Up);
        camera.rotation = Rotations.RotateTowards(camera.rotation, aim, 1f);
    }

    /// <summary>
    /// Bounce mode with a level horizon: the heading takes the twist increments and, while the jumper's tilt is
    /// steady, catches up with his own heading.
    /// </summary>
    private void FollowHeading(float dt)
    {
        var d = Vector3.Dot(target!.up, Vectors.Up);
        if (twistOffset != prevTwistOffset)
        {
            transform.eulerAngles = new Vector3(0f, twistOffset, 0f);
            prevTwistOffset = twistOffset;
        }
        else if (Mathx.RoundToInt(d * 100f) == Mathx.RoundToInt(prevDotProduct * 100f))
        {
            var heading = AngleOffAroundAxis(target.forward, Vectors.Forward, Vectors.Up, false);
            if (Vectors.Angle(target.up, Vectors.Up) > 45f)
            {
                // Tilted far over, the forward axis says little about where he faces: his up axis (or its reverse
                // when he faces upward) does. The choice holds through a twist so the view never swings round.
                if (!isTwisting)
                {
                    prevCatTwist = Vectors.Angle(target.forward, Vectors.Up) < 90f;
                }

                var reference = prevCatTwist ? -target.up : target.up;
                heading = AngleOffAroundAxis(reference, Vectors.Forward, Vectors.Up, false);
            }

            var speed = followTwists ? LerpSpeed : 5f * LerpSpeed;
            twistOffset = Mathx.MoveTowardsAngle(twistOffset, heading, speed * dt);
            transform.eulerAngles = new Vector3(0f, twistOffset, 0f);
            prevTwistOffset = twistOffset;
            d = Vector3.Dot(target.up, Vectors.Up);
        }

        prevDotProduct = d;
    }

    /// <summary>Run-up mode: the pivot turns slowly toward the jumper; while he runs his body turns to the pivot's heading.</summary>
    private void FollowRunUp(float dt)
    {
        transform.rotation = Rotations.RotateTowards(transform.rotation, target!.rotation, LerpSpeed * dt);
        var euler = transform.eulerAngles;
        if (!lookAround)
        {
            x = euler.Y;
            y = euler.X;
        }

        if (Jumper is { } body && JumperAnimator is { } animator &&
            (MathF.Abs(animator.GetFloat(JumperAnimation.RunSpeedX)) > 0.1f || MathF.Abs(animator.GetFloat(JumperAnimation.RunSpeedY)) > 0.1f))
        {
            // Turned through the physics, keeping his place and speed: writing the transform would teleport the
            // body every step and cost the run its grip on the ground.
            var heading = Rotations.Euler(0f, euler.Y, 0f);
            if (Rotations.Angle(body.rotation, heading) > 1e-3f)
            {
                body.MoveRotation(heading);
            }
        }
    }

    private void LookAround(float dt)
    {
        if (useMouse)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        else
        {
            x += viewX * xSpeed * dt;
            y -= (invertView ? -viewY : viewY) * ySpeed * dt;
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        transform.eulerAngles = new Vector3(y, x, transform.eulerAngles.Z);
    }
}
