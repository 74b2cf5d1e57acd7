using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Replay;

/// <summary>
/// The free camera of an open replay: a rig whose component sits on a pivot with the camera <see cref="cam"/> as its
/// child. The pivot follows the jumper and the camera looks at him; two fingers zoom (pinch), pan (move together)
/// and circle (twist), one finger lifts and rolls the view, and during playback the rig can circle him like a drone.
/// On the desktop the mouse orbits (left drag), zooms (wheel) and pans (right or middle drag), and keys do the same
/// (A/D circle, W/S zoom, R/F lift). All of it runs in the fixed step.
/// </summary>
public class ReplayCamera : Behaviour
{
    /// <summary>Finger movements up to this many pixels a frame are ignored.</summary>
    public const float TouchDeadZone = 0.5f;

    /// <summary>Degrees a step that the drone circles during playback.</summary>
    public const float DroneDegreesPerStep = 3f;

    public Camera? cam;

    public RepalyRecorder? recorder;

    public bool lookingAt = true;

    public bool smoothLookingAt;

    public bool following = true;

    public bool smoothFollow;

    public bool rotateLikeDrone;

    public bool controlableDuringSaving;

    public float zoom = 10f;

    public Vector3 startPosition;

    public float startZoom;

    public float maxZoom = 100f;

    /// <summary>Closest distance to the jumper, units, for zooming in while looking at him.</summary>
    public float minZoom = 5f;

    public GameObject? diver;

    /// <summary>Degrees of circling per pixel of a left mouse drag, and per second of A/D.</summary>
    public float mouseOrbitDegrees = 0.3f, keyOrbitDegrees = 90f;

    /// <summary>Units of zoom per wheel notch and per second of W/S; units of pan per pixel of a right drag.</summary>
    public float wheelZoom = 1.5f, keyZoom = 12f, mousePan = 0.03f;

    private Vector2 lastMouse;

    protected override void Awake()
    {
        recorder = GameObject.Find("EventSystem")?.GetComponent<RepalyRecorder>();
        cam = GetComponentInChildren<Camera>(includeInactive: true);
        diver = GameObject.Find("Diver");
    }

    protected override void OnEnable()
    {
        if (diver is null)
        {
            return;
        }

        moveTo(diver.transform.position, false);
        lookAt(diver, false);
        lastMouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
    }

    public void setFollowing(bool value) => following = value;

    public void setLookingAt(bool value) => lookingAt = value;

    public void setDroneRotation(bool value) => rotateLikeDrone = value;

    protected override void FixedUpdate()
    {
        if (cam is null || diver is null)
        {
            return;
        }

        if (!handleMouseAndKeys())
        {
            handleTouch();
        }

        if (recorder is { startOver: true })
        {
            recorder.startOver = false;
            if (following)
            {
                moveTo(diver.transform.position, false);
            }

            if (lookingAt)
            {
                lookAt(diver, false);
            }

            return;
        }

        if (lookingAt)
        {
            lookAt(diver, smoothLookingAt);
        }

        if (following)
        {
            moveTo(diver.transform.position, smoothFollow);
        }

        if (recorder is { isPlaying: true } && rotateLikeDrone && Input.touchCount <= 2)
        {
            droneRotation(DroneDegreesPerStep);
        }
    }

    public void moveTo(Vector3 newPosition, bool smooth) =>
        transform.position = smooth ? Vectors.MoveTowards(transform.position, newPosition, 0.5f) : newPosition;

    public void lookAt(GameObject GO, bool smooth)
    {
        if (cam is null)
        {
            return;
        }

        var camera = cam.transform;
        if (!smooth)
        {
            camera.LookAt(GO.transform.position, Vectors.Up);
            return;
        }

        var away = GO.transform.position - camera.position;
        if (away.LengthSquared() < 1e-8f)
        {
            return;
        }

        var axis = Rotations.LookRotation(-away, Vectors.Up).ToEuler();
        if (axis.LengthSquared() > 1e-8f)
        {
            camera.Rotate(axis, 0.1f, Space.Self);
        }
    }

    public void zoomTo(float amount)
    {
        if (cam is null || diver is null)
        {
            return;
        }

        var camera = cam.transform;
        if (lookingAt && amount > 0f && Vector3.Distance(diver.transform.position, camera.position) < minZoom)
        {
            return;
        }

        // Along the view, whichever way it points: the camera comes nearer to what it looks at.
        camera.Translate(Vectors.Forward * amount, Space.Self);
    }

    public void moveCamera(Vector3 dir) => cam?.transform.Translate(dir, Space.Self);

    public void droneRotation(float amount)
    {
        if (lookingAt)
        {
            transform.Rotate(Vectors.Up, amount, Space.Self);
        }
        else
        {
            cam?.transform.Rotate(Vectors.Up, amount, Space.World);
        }
    }

    /// <summary>The counter-clockwise direction of <paramref name="pos2"/> − <paramref name="pos1"/> from the screen's x axis, 0 to 360 degrees.</summary>
    public static float Angle(Vector2 pos1, Vector2 pos2)
    {
        var v = pos2 - pos1;
        var angle = Vectors.Angle(new Vector3(v, 0f), Vectors.Right);
        var cross = Vector3.Cross(new Vector3(v.X, v.Y, 0f), Vectors.Right);
        return cross.Z > 0f ? 360f - angle : angle;
    }

    public void handleTouch()
    {
        var dt = Time.fixedDeltaTime;
        if (Input.touchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (OverScreen(t0) || OverScreen(t1))
            {
                return;
            }

            var (p0, d0, p1, d1) = (t0.position, t0.deltaPosition, t1.position, t1.deltaPosition);
            var pinch = Vector2.Distance(p0 + d0, p1 + d1) - Vector2.Distance(p0, p1);
            if (MathF.Abs(pinch) > TouchDeadZone)
            {
                zoomTo(pinch * dt);
            }

            var mean = ((p0 + d0 + p1 + d1) / 2f) - ((p0 + p1) / 2f);
            if (mean.Length() > TouchDeadZone)
            {
                moveCamera(new Vector3(-mean.X * dt, -mean.Y * dt, 0f));
            }

            var now = Angle(p0, p1);
            var before = Angle(p0 - d0, p1 - d1);
            var twist = Mathx.DeltaAngle(before, now);
            if (MathF.Abs(twist) > TouchDeadZone)
            {
                droneRotation(twist * dt * 100f);
            }

            return;
        }

        if (Input.touchCount != 1 || cam is null)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        if (OverScreen(touch))
        {
            return;
        }

        var d = touch.deltaPosition;
        if (MathF.Abs(d.Y) > TouchDeadZone)
        {
            if (lookingAt)
            {
                cam.transform.localPosition += new Vector3(0f, d.Y * dt, 0f);
            }
            else
            {
                cam.transform.Rotate(Vectors.Right, d.Y * dt, Space.Self);
            }
        }

        if (MathF.Abs(d.X) > TouchDeadZone)
        {
            cam.transform.Rotate(Vectors.Forward, d.X * dt, Space.Self);
        }
    }

    /// <summary>
    /// The desktop's mouse and keys; true when the mouse was the one pointer down, so its left drag (which the
    /// desktop also reports as finger 0) orbits instead of rolling the view.
    /// </summary>
    private bool handleMouseAndKeys()
    {
        var dt = Time.fixedDeltaTime;
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var moved = mouse - lastMouse;
        lastMouse = mouse;
        var overScreen = EventSystem.current?.IsPointerOverGameObject() ?? false;

        var orbit = (Input.GetKey(KeyCode.D) ? 1f : 0f) - (Input.GetKey(KeyCode.A) ? 1f : 0f);
        var zoomIn = (Input.GetKey(KeyCode.W) ? 1f : 0f) - (Input.GetKey(KeyCode.S) ? 1f : 0f);
        var lift = (Input.GetKey(KeyCode.R) ? 1f : 0f) - (Input.GetKey(KeyCode.F) ? 1f : 0f);
        if (orbit != 0f)
        {
            droneRotation(orbit * keyOrbitDegrees * dt);
        }

        if (zoomIn != 0f)
        {
            zoomTo(zoomIn * keyZoom * dt);
        }

        if (lift != 0f && cam is not null)
        {
            cam.transform.localPosition += new Vector3(0f, lift * keyZoom * dt, 0f);
        }

        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && !overScreen)
        {
            zoomTo(wheel * wheelZoom);
        }

        if ((Input.GetMouseButton(1) || Input.GetMouseButton(2)) && !overScreen && moved.LengthSquared() > 0f)
        {
            moveCamera(new Vector3(-moved.X * mousePan, -moved.Y * mousePan, 0f));
        }

        if (!Input.GetMouseButton(0) || Input.touchCount != 1 || OverScreen(Input.GetTouch(0)))
        {
            return false;
        }

        var drag = Input.GetTouch(0).deltaPosition;
        if (MathF.Abs(drag.X) > TouchDeadZone)
        {
            droneRotation(drag.X * mouseOrbitDegrees);
        }

        if (MathF.Abs(drag.Y) > TouchDeadZone && cam is not null)
        {
            cam.transform.localPosition += new Vector3(0f, -drag.Y * mousePan, 0f);
        }

        return true;
    }

    /// <summary>A finger on the replay screen's widgets works them, not the camera.</summary>
    private static bool OverScreen(Touch touch) => EventSystem.current?.IsPointerOverGameObject(touch.fingerId) ?? false;
}
