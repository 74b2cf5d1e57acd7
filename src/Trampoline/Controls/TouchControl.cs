using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// Turns the player's fingers into intents for the jumper. Lives on the game screen's canvas "Canvas" and owns four
/// zones: the trick pad, the control joystick, the flip joystick and the twist joystick. Every frame it gives each
/// new finger to at most one zone, feeds that finger's position to the zone's handler until it lifts, and then
/// releases the zone. All positions are screen pixels with the origin at the bottom-left.
/// </summary>
/// <remarks>
/// The joystick handlers and the twist ramp are in TouchControl.Joysticks.cs; what a take-off does to a flip or
/// twist finger that came just before it is in TouchControl.TakeOff.cs.
/// twist finger that came just before it is in TouchControl.TakeOff.cs.
/// A finger that begins while an entry of its id is still in the table (a cancelled touch, or one that ended
/// while the dispatcher was off) replaces that stale entry: the old zone is released first, as if the old touch
/// had ended, so no steering or knob is left stuck.
/// </remarks>
public partial class TouchControl : Behaviour
{
    public const string TrickPadName = "TrickPad";
    public const string ControlJoystickName = "ControlJoystick";
    public const string FlipJoystickName = "FlipJoystick";
    public const string TwistJoystickName = "TwistJoystick";

    /// <summary>Factor on the steering strength when a bounce computes its take-off direction (the jumper's <see cref="JumperIntent.ControlJoystickSensitivity"/>).</summary>
    public float ControlJoystickSensitivity
    {
        get => Intent?.ControlJoystickSensitivity ?? JumperIntent.DefaultControlJoystickSensitivity;
        set
        {
            if (Intent is { } intent)
            {
                intent.ControlJoystickSensitivity = value;
            }
            else
            {
                ReportMissing("Bounce", "the control joystick's sensitivity has no jumper to tune");
            }
        }
    }

    /// <summary>Divisor of the twist joystick's raw deflection.</summary>
    public float TwistJoystickSensitivity = 1f;

    /// <summary>Declared tuning value of the flip joystick; nothing reads it.</summary>
    public float FlipJoystickSensitivity = 1f;

    /// <summary>Flick-twist mode of the twist joystick (a setting).</summary>
    public bool flickTwist;

    public Image? TrickPad;

    /// <summary>Has a child "Stick", its knob.</summary>
    public Image? ControlJoystick;

    /// <summary>Hidden while not in use.</summary>
    public Image? FlipJoystick;

    /// <summary>Has a child "Stick", its knob.</summary>
    public Image? TwistJoystick;

    /// <summary>The jump button's image; its tint shows the stop-bounce state.</summary>
    public Image? legButton;

    /// <summary>Tint of <see cref="legButton"/> while stop-bounce is on.</summary>
    public Color stopBounceColor = new(0.95f, 0.35f, 0.3f, 1f);

    /// <summary>Shown while the jump button is dragged to choose the bounce height.</summary>
    public Slider? heightSlider;

    private Color legButtonNormalColor = Color.white;

    /// <summary>The jumper's bounce component; the body controller and the animator are reached through its object.</summary>
    public Bounce? BounceProperties;

    /// <summary>The orbit camera the twist joystick looks around with on the ground; the scene's one when not set.</summary>
    public Orbit? view;

    /// <summary>While true, a new finger cannot take the flip joystick (except on the bed, before the take-off).</summary>
    public bool flipJoystickLockedUntilInAir;

    /// <summary>While true the flip joystick ignores its finger.</summary>
    public bool flipJoystickLock;

    /// <summary>While true the twist joystick ignores its finger.</summary>
    public bool twistJoystickLock;

    /// <summary>
    /// When the dispatcher runs: once a frame (the default), or in every fixed step from the step's view of the
    /// touches, so a finger reaches the jumper's intent in the same step at any frame rate.
    /// </summary>
    public InputUpdateMode inputUpdateMode = InputUpdateMode.Frame;

    /// <summary>Master switch of the dispatcher.</summary>
    public bool touchEnabled = true;

    private Image? ControlJoystickStick;

    /// <summary>The flip joystick's indicator, children of it; element 0 carries a tinted image.</summary>
    public GameObject[] FlipJoystickElements = [];

    public GameObject[] TwistJoystickElements = [];

    public GameObject[] ControlJoystickElements = [];

    private Image? TwistJoystickStick;

    /// <summary>True while the height slider is open.</summary>
    public bool wasDragged;

    private readonly Dictionary<int, string> Touches = [];

    /// <summary>Stop-bounce state: the bounce component does not bounce the jumper while it is true (the jumper's <see cref="JumperIntent.isStoppingBounce"/>).</summary>
    public bool isStoppingBounce => Intent?.isStoppingBounce ?? false;

    /// <summary>The held twist value.</summary>
    public float TwistLock;

    /// <summary>The twist ramp factor, 0 to 1 (may pass 1 by its last increment).</summary>
    public float TwistLerp;

    private Vector2 flipJoystickOffset;
    private Vector2 twistJoystickOffset;
    private Vector2 controlJoystickOffset;

    /// <summary>Exception areas: a touch inside one of them ends the frame's touch handling.</summary>
    public List<GameObject> touchExceptions = [];

    private readonly MissingPartLog missingParts = new("TouchControl");

    /// <summary>The zone a finger id is assigned to, or null.</summary>
    public string? AssignedZone(int fingerId) => Touches.GetValueOrDefault(fingerId);

    /// <summary>The flip queued for the next take-off (the body controller's), about his own axes, length 0..1; zero when none.</summary>
    public Vector3 QueuedFlip => BC?.nextRotationStrenght ?? Vector3.Zero;

    private BodyController? BC => BounceProperties?.GetComponent<BodyController>();

    private JumperIntent? Intent => BounceProperties?.Intent;

    private Animator? JumperAnimator => BC?.JumperAnimator ?? BounceProperties?.JumperAnimator;

    protected override void Start()
    {
        ControlJoystickStick = ControlJoystick?.transform.Find("Stick")?.gameObject.GetComponent<Image>();
        TwistJoystickStick = TwistJoystick?.transform.Find("Stick")?.gameObject.GetComponent<Image>();
        TwistLock = 0f;
        CaptureLooks();

        if (BounceProperties is null)
        {
            Log.Error("TouchControl: no Bounce is set; the controls steer nothing");
        }
    }

    protected override void Update()
    {
        if (inputUpdateMode == InputUpdateMode.Frame)
        {
            Dispatch();
        }
    }

    protected override void FixedUpdate()
    {
        if (inputUpdateMode == InputUpdateMode.FixedStep)
        {
            Dispatch();
        }
    }

    /// <summary>The dispatcher: the twist release step, then every touch to its zone.</summary>
    private void Dispatch()
    {
        if (!touchEnabled)
        {
            return;
        }

        TwistReleaseStep();
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touchExceptions.Count > 0 && InAnyException(touch.position))
            {
                return;
            }

            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Began(touch);
                    break;
                case TouchPhase.Ended:
                    Ended(touch);
                    break;
                default:
                    Held(touch);
                    break;
            }
        }
    }

    private bool InAnyException(Vector2 position)
    {
        var inside = false;
        foreach (var area in touchExceptions)
        {
            if (area is { IsDestroyed: false } && area.GetComponent<RectTransform>() is { } rect && Contains(rect, position))
            {
                inside = true;
            }
        }

        return inside;
    }

    private void Began(Touch touch)
    {
        if (Touches.TryGetValue(touch.fingerId, out var stale))
        {
            Release(stale);
            Touches.Remove(touch.fingerId);
        }

        var position = touch.position;
        if (Contains(TrickPad, position))
        {
            TrickPadControls(position);
            Touches[touch.fingerId] = TrickPadName;
        }
        else if (Contains(ControlJoystick, position))
        {
            Log.Debug("ControlJoystick touched");
            controlJoystickOffset = ScreenPosition(ControlJoystick!) - position;
            ControlJoystickControls(position + controlJoystickOffset);
            Touches[touch.fingerId] = ControlJoystickName;
        }
        else if (TwistLock == 0f && Contains(TwistJoystick, position))
        {
            Log.Debug("TwistJoystick touched");
            twistJoystickLock = false;
            twistFingerSince = Time.time;
            twistJoystickOffset = ScreenPosition(TwistJoystick!) - position;
            TwistJoystickControls(position + twistJoystickOffset);
            Touches[touch.fingerId] = TwistJoystickName;
        }
        else if (FlipJoystick is { } flip && !flip.gameObject.activeSelf && Contains(flip, position) && FlipRingTakesFinger)
        {
            Log.Debug("FlipJoystick touched");
            flipJoystickLock = false;
            FlipFingerBegan();
            flipJoystickOffset = ScreenPosition(flip) - position;
            FlipJoystickControls(position + flipJoystickOffset);
            Touches[touch.fingerId] = FlipJoystickName;
        }
    }

    private void Ended(Touch touch)
    {
        if (Touches.TryGetValue(touch.fingerId, out var zone))
        {
            Release(zone);
            Touches.Remove(touch.fingerId);
        }
    }

    private void Held(Touch touch)
    {
        if (!Touches.TryGetValue(touch.fingerId, out var zone))
        {
            return;
        }

        var position = touch.position;
        switch (zone)
        {
            case TrickPadName:
                TrickPadControls(position);
                break;
            case ControlJoystickName:
                ControlJoystickControls(position + controlJoystickOffset);
                break;
            case FlipJoystickName:
                if (FlipShapingEnded())
                {
                    break;
                }

                FlipJoystickControls(position + flipJoystickOffset);
                break;
            case TwistJoystickName:
                TwistJoystickControls(position + twistJoystickOffset);
                break;
        }
    }

    /// <summary>What lifting the finger of a zone does.</summary>
    private void Release(string zone)
    {
        switch (zone)
        {
            case TrickPadName:
                Intent?.ReleasePosition();
                break;
            case ControlJoystickName:
                SetKnob(ControlJoystickStick, Vector2.Zero);
                Intent?.StopSteering();
                break;
            case FlipJoystickName:
                flipJoystickEnd();
                break;
            case TwistJoystickName:
                if (IsGrounded)
                {
                    EndLookAround();
                }

                SetKnob(TwistJoystickStick, Vector2.Zero);
                break;
        }
    }

    /// <summary>The trick pad: the finger's place on the pad chooses the body position.</summary>
    public void TrickPadControls(Vector2 TouchPosition)
    {
        if (TrickPad is null)
        {
            return;
        }

        var pad = TrickPad.transform;
        var scale = pad.lossyScale;
        var tuckPikeStraight = MathF.Abs((pad.position.Y - TouchPosition.Y) / scale.Y * 5f);
        var freestyle = MathF.Abs(1100f + 5f * (TouchPosition.X - pad.position.X) / scale.X);
        if (Intent is { } intent)
        {
            intent.HoldPosition(tuckPikeStraight, freestyle);
        }
        else
        {
            ReportMissing("Bounce", "the trick pad holds no body position");
        }
    }

    /// <summary>
    /// The stop-bounce toggle: true toggles it (on makes the beds solid, off makes them bouncy again); false switches it
    /// off and leaves the beds as they are.
    /// </summary>
    public void stopBounce(bool state)
    {
        if (Intent is not { } intent)
        {
            ReportMissing("Bounce", "there is no stop-bounce state to switch");
            return;
        }

        if (!state)
        {
            intent.ClearStopBounce();
        }
        else if (BC is { } bc)
        {
            bc.toggleStopBounce();
        }
        else
        {
            ReportMissing("BodyController", "stop-bounce cannot switch the beds");
            intent.ToggleStopBounce();
        }
    }

    /// <summary>The jumper's stop-bounce state changed: the jump button shows it.</summary>
    public void OnStopBounceChanged(bool stopping)
    {
        CaptureLooks();
        Tint(stopping ? stopBounceColor : legButtonNormalColor);
    }

    /// <summary>The jumper switched between standing and flying: a finger held on the twist joystick stops acting until put down again; standing also frees the flip joystick.</summary>
    public void OnJumperGroundedChanged(bool standing)
    {
        twistJoystickLock = true;
        if (standing)
        {
            flipJoystickLockedUntilInAir = false;
        }
    }

    /// <summary>The jumper is on his way up: the flip joystick takes a new finger again.</summary>
    public void OnJumperAirborne() => flipJoystickLockedUntilInAir = false;

    /// <summary>
    /// A landing: the flip joystick ends, both joysticks stop acting until a finger is put down again, the twist is
    /// cleared. A flip or twist finger put down less than <see cref="trickBufferTime"/> ago is kept: it is meant for
    /// the take-off that follows (see <see cref="OnJumperReleased"/>).
    /// </summary>
    public void resetOnLand()
    {
        onBedBeforeTakeOff = true;
        if (!IsBuffered(FlipJoystickName, flipFingerSince))
        {
            flipJoystickEnd();
            flipJoystickLock = true;
        }

        if (!IsBuffered(TwistJoystickName, twistFingerSince))
        {
            twistJoystickLock = true;
        }

        ResetTwistControls();
    }

    /// <summary>The jump button: jumps (or, in the air, toggles stop-bounce); while the height slider is open it applies the chosen height instead.</summary>
    public void jumpButtonPush()
    {
        if (heightSlider is { } slider && slider.gameObject.activeSelf)
        {
            wasDragged = false;
            slider.gameObject.SetActive(false);
            Intent?.ChooseHeight(slider.value);
            return;
        }

        if (BC is { } bc)
        {
            bc.Jump();
        }
        else
        {
            ReportMissing("BodyController", "the jump button cannot jump");
        }
    }

    /// <summary>A drag on the jump button: opens the height slider and moves it by the pointer's vertical movement.</summary>
    public void draggingHeight(PointerEventData data)
    {
        if (heightSlider is not { } slider || BounceProperties is not { } bounce)
        {
            return;
        }

        if (!wasDragged)
        {
            slider.minValue = bounce.minHeight;
            slider.maxValue = bounce.maxHeight;
            slider.value = bounce.currentHeight;
            slider.gameObject.SetActive(true);
            wasDragged = true;
        }

        if (bounce.maxHeight != 0f)
        {
            slider.value += bounce.minHeight / bounce.maxHeight * data.delta.Y / 3f;
        }
    }

    /// <summary>
    /// Takes the jump button's own tint, once: at start-up, or earlier when another
    /// component's start (the game manager's reset) switches stop-bounce off before this component has started.
    /// </summary>
    private void CaptureLooks()
    {
        if (looksCaptured)
        {
            return;
        }

        looksCaptured = true;
        if (legButton is not null)
        {
            legButtonNormalColor = legButton.color;
        }

    }

    private bool looksCaptured;

    private bool IsGrounded => JumperAnimator is { } animator && animator.GetBool(JumperAnimation.IsGrounded);

    private void Tint(Color color)
    {
        if (legButton is not null)
        {
            legButton.color = color;
        }
    }

    /// <summary>Whether a screen position lies in a control: its local point inside its local rectangle.</summary>
    private static bool Contains(Graphic? control, Vector2 position) =>
        control is { IsDestroyed: false } && Contains(control.rectTransform, position);

    private static bool Contains(RectTransform rect, Vector2 position) =>
        RectTransformUtility.RectangleContainsScreenPoint(rect, position, null);

    /// <summary>A control's position: the screen position of its pivot.</summary>
    private static Vector2 ScreenPosition(Component control)
    {
        var p = control.transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen position in a control's own coordinates (z = 0).</summary>
    private static Vector2 LocalPoint(Component control, Vector2 position)
    {
        var local = control.transform.InverseTransformPoint(new Vector3(position, 0f));
        return new Vector2(local.X, local.Y);
    }

    private static void SetKnob(Image? knob, Vector2 local)
    {
        if (knob is not null)
        {
            knob.transform.localPosition = new Vector3(local, 0f);
        }
    }

    /// <summary>Writes once per collaborator and effect that a component of the controls' set-up is absent.</summary>
    private void ReportMissing(string component, string effect) => missingParts.Report(component, effect);
}
