using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Cameras;

/// <summary>
/// What the two orbit rigs, <see cref="Orbit"/> and <see cref="Orbit2"/>, are set up with and keep: the jumper and
/// the camera, the three views and the one the camera slides to, and the look-around input and its limits.
/// </summary>
public abstract class OrbitCameraRig : Behaviour
{
    /// <summary>The jumper's twist body (position, rotation, axes).</summary>
    public Transform? target;

    /// <summary>The camera, a child of the pivot.</summary>
    public Camera? cam;

    /// <summary>The jumper's rigid body; its transform is turned to the rig's heading while he runs.</summary>
    public Rigidbody? Jumper;

    /// <summary>Taken from <see cref="target"/> at scene start.</summary>
    public Animator? JumperAnimator;

    /// <summary>Look-around yaw gain.</summary>
    public float xSpeed = 120f;

    /// <summary>Look-around pitch gain.</summary>
    public float ySpeed = 120f;

    /// <summary>
    /// <see cref="Orbit"/>: camera slide speed (units per second), run-view turn speed and twist catch-up speed
    /// (degrees per second). <see cref="Orbit2"/> keeps it for the scene's sake and slides at a fixed step.
    /// </summary>
    public float LerpSpeed = 2f;

    /// <summary>Lowest look-around pitch, degrees.</summary>
    public float yMinLimit = -20f;

    /// <summary>Highest look-around pitch, degrees.</summary>
    public float yMaxLimit = 80f;

    /// <summary>Look-around input, horizontal, screen pixels per frame.</summary>
    public float viewX;

    /// <summary>Look-around input, vertical, screen pixels per frame.</summary>
    public float viewY;

    /// <summary>Camera offset in the pivot's frame while airborne or bouncing.</summary>
    public Vector3 BounceView;

    /// <summary>Camera offset in the pivot's frame on the ground; with <see cref="Orbit.followFlips"/> also in the air.</summary>
    public Vector3 RunView;

    /// <summary>Camera offset after a crash (the pivot is then level and facing world forward).</summary>
    public Vector3 DeadView;

    /// <summary>The offset the camera slides to: one of the three views.</summary>
    public Vector3 currentView;

    /// <summary>Look around with the platform's mouse axes instead of <see cref="viewX"/> and <see cref="viewY"/>.</summary>
    public bool useMouse;

    /// <summary>Bounce mode; otherwise run-up mode unless dead.</summary>
    public bool bounceView;

    /// <summary>Look-around active.</summary>
    public bool lookAround;

    private protected float twistOffset;

    private protected bool dead;

    /// <summary>The look-around yaw and pitch, degrees.</summary>
    private protected float x;

    private protected float y;

    /// <summary>Heading of the pivot in bounce mode, degrees about world up.</summary>
    internal float TwistOffset => twistOffset;

    internal bool IsDead => dead;

    /// <summary>Brings an angle past ±360 back by one turn, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Mathx.Clamp(angle, min, max);
    }

    /// <summary>Look-around input starts once: not while it already runs, and not during a hard landing.</summary>
    private protected bool CanStartLookingAround() =>
        !lookAround && !(JumperAnimator is { } animator && animator.GetCurrentAnimatorStateInfo(0).IsName(JumperAnimation.LandHardState));
}
