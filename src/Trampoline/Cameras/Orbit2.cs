using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Cameras;

/// <summary>
/// A simpler orbit rig with the views and look-around of <see cref="Orbit"/>, updated after each frame's updates:
/// the camera slides at a fixed 1 unit per update, and in the bounce mode the pivot only stays on the jumper
/// (no twist following). Nothing in the game calls it; a scene may use it instead of <see cref="Orbit"/>.
/// </summary>
/// <remarks>The look-around steps are per update, not per second.</remarks>
public class Orbit2 : OrbitCameraRig
{
    /// <summary>The slide of the camera toward its view offset in one update, units.</summary>
    public const float SlideStep = 1f;

    /// <summary>The rig updates only while this is true.</summary>
    public bool viewEnabled;

    /// <summary>Keeps the rig running in the bounce mode; false switches it off there until the next mode change.</summary>
    public bool stayUprightInFlips = true;

    private float xOffset;

    protected override void Start()
    {
        JumperAnimator = target?.GetComponent<Animator>() ?? target?.GetComponentInChildren<Animator>();
        CameraToInAir();
    }

    protected override void LateUpdate()
    {
        if (target is not null && viewEnabled)
        {
            updateCamera();
        }
    }

    public void resetTwist()
    {
        twistOffset = 0f;
        transform.localRotation = Quaternion.Identity;
    }

    public void resetCamera()
    {
        dead = false;
        resetTwist();
        adjustCamera();
    }

    public void CameraToInAir()
    {
        resetTwist();
        dead = false;
        adjustCamera();
        bounceView = true;
        currentView = BounceView;
        twistOffset = Jumper?.transform.eulerAngles.Y ?? target?.eulerAngles.Y ?? 0f;
        viewEnabled = stayUprightInFlips;
    }

    public void CameraToNormal()
    {
        resetTwist();
        viewEnabled = true;
        bounceView = false;
        currentView = RunView;
    }

    public void CameraToRunning() => CameraToNormal();

    public void CameraToDead()
    {
        resetCamera();
        viewEnabled = true;
        bounceView = false;
        lookAround = false;
        dead = true;
        currentView = DeadView;
    }

    public void AddTwist(Vector3 degree)
    {
        if (bounceView)
        {
            twistOffset += degree.Y;
        }
    }

    public void startLookingAround()
    {
        if (!CanStartLookingAround())
        {
            return;
        }

        x = Jumper?.transform.eulerAngles.Y ?? target?.eulerAngles.Y ?? 0f;
        xOffset = cam?.transform.localEulerAngles.X ?? 0f;
        y = 0f;
        lookAround = true;
    }

    /// <summary>Slides the camera one step toward <see cref="OrbitCameraRig.currentView"/> and aims it at the jumper.</summary>
    public void adjustCamera()
    {
        if (cam is null)
        {
            return;
        }

        var camera = cam.transform;
        camera.localPosition = Vectors.MoveTowards(camera.localPosition, currentView, SlideStep);
        if (target is not null)
        {
            camera.rotation = Rotations.LookRotation(target.position - camera.position, Vectors.Up);
        }
    }

    public void updateCamera()
    {
        if (target is null || cam is null)
        {
            return;
        }

        var camera = cam.transform;
        if (lookAround)
        {
            if (useMouse)
            {
                x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
                y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            }
            else
            {
                x += viewX * xSpeed * 0.02f;
                y -= viewY * ySpeed * 0.02f;
            }

            y = ClampAngle(y, yMinLimit, yMaxLimit);
            var local = camera.localEulerAngles;
            camera.localEulerAngles = new Vector3(xOffset + y, local.Y, local.Z);
            (Jumper?.transform ?? target).rotation = Rotations.Euler(0f, x, 0f);
        }
        else
        {
            if (camera.localPosition != currentView)
            {
                adjustCamera();
            }

            if (!dead)
            {
                var aim = Rotations.LookRotation(target.position - camera.position, Vectors.Up);
                camera.rotation = Rotations.RotateTowards(camera.rotation, aim, 1f);
            }
        }

        if (dead)
        {
            transform.rotation = Quaternion.Identity;
            camera.Rotate(0f, 0f, 0.5f);
        }
        else if (bounceView && stayUprightInFlips)
        {
            transform.position = target.position;
        }
    }
}
