using Trampoline.Platform.Core;

namespace Trampoline.Controls;

/// <summary>
/// Keeps the twist joystick's sensitivity at the largest deflection it reads (its half width in screen pixels, at most its
/// half width in its own units), so that its deflection reads as a twist
/// input from -1 to 1 (full at the rim) on any window size. The twist joystick measures the finger's sideways travel in
/// screen pixels, while a body controller's <c>twistPower</c> is tuned in degrees per second per unit of input: without
/// this a rim deflection at 720 pixels high is a twist input of about 90.
/// </summary>
public sealed class TwistJoystickScale : Behaviour
{
    public TouchControl? Touch;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Touch?.TwistJoystick is not { } stick)
        {
            return;
        }

        // The joystick clamps the travel (screen pixels) to its half width in its own units: on a screen larger than
        // the canvas's reference the clamp is reached before the rim.
        var half = MathF.Min(stick.rectTransform.GetWorldRect().width, stick.rectTransform.rect.width) / 2f;
        if (half > 0f && float.IsFinite(half))
        {
            Touch.TwistJoystickSensitivity = half;
        }
    }
}
