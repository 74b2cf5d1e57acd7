using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.World;

/// <summary>
/// Keeps a screen-space widget over a scene object (plus an offset), as the camera manager's current camera sees
/// it. The widget is anchored at its canvas's bottom-left corner, so its anchored position is the screen point in
/// canvas units.
/// </summary>
public class tieUItoObject : Behaviour
{
    /// <summary>The object to follow.</summary>
    public Transform? connection;

    /// <summary>World offset added to the followed object's position, scene units.</summary>
    public Vector3 offset;

    private CameraManager? CM;

    protected override void Start() => CM = GameObject.Find("EventSystem")?.GetComponent<CameraManager>();

    protected override void LateUpdate()
    {
        if (connection is null || CM?.current is not { } camera || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(connection.position + offset);

        // Behind the camera the point mirrors onto the screen; the widget is kept out of sight instead.
        var canvas = rect.GetComponentInParent<Canvas>();
        var scale = canvas is null ? 1f : MathF.Max(canvas.scaleFactor, 1e-4f);
        rect.anchoredPosition = screen.Z > 0f ? new Vector2(screen.X / scale, screen.Y / scale) : new Vector2(-10000f, -10000f);
    }
}
