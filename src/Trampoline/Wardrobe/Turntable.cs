using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.UI;

namespace Trampoline.Wardrobe;

/// <summary>
/// Turns the jumper on his stand as a finger (or the mouse) drags sideways over the open floor between the
/// shop's panels, and brings the camera nearer or farther with the mouse wheel.
/// </summary>
public sealed class Turntable : Behaviour
{
    /// <summary>The stand the jumper rides on; turned about the world's up axis.</summary>
    public Transform? stand;

    /// <summary>The camera, moved along its own line of sight.</summary>
    public Transform? view;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 focus;

    /// <summary>Degrees the stand turns per pixel dragged.</summary>
    public float degreesPerPixel = 0.4f;

    /// <summary>Units the camera moves per notch of the wheel.</summary>
    public float unitsPerNotch = 0.6f;

    public float nearest = 3f;

    public float farthest = 16f;

    /// <summary>Degrees the stand stands turned, about the up axis.</summary>
    public float Heading { get; private set; }

    protected override void Update()
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Moved && EventSystem.current?.IsPointerOverGameObject(touch.fingerId) != true)
            {
                Turn(-touch.deltaPosition.X * degreesPerPixel);
                break;
            }
        }

        if (Input.mouseScrollDelta.Y is var notches and not 0f)
        {
            Zoom(notches);
        }
    }

    /// <summary>Turns the stand by <paramref name="degrees"/> about the up axis.</summary>
    public void Turn(float degrees)
    {
        Heading = (Heading + degrees) % 360f;
        if (stand is not null)
        {
            stand.rotation = Rotations.Euler(0f, Heading, 0f);
        }
    }

    /// <summary>Moves the camera toward the focus by <paramref name="notches"/> wheel notches (away for negative ones), within its limits.</summary>
    public void Zoom(float notches)
    {
        if (view is null)
        {
            return;
        }

        var offset = view.position - focus;
        var distance = Math.Clamp(offset.Length() - notches * unitsPerNotch, nearest, farthest);
        view.position = focus + Vector3.Normalize(offset) * distance;
    }
}
