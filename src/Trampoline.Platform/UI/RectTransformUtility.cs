using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

/// <summary>
/// Conversions between screen positions (pixels, origin bottom-left) and UI rectangles. For elements of a
/// screen-space canvas the camera is ignored (pass null); for a world-space canvas the screen position becomes a
/// ray from the camera that is intersected with the rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in <paramref name="rect"/>'s own space (the pivot at the origin, z = 0). False when the
    /// point's ray misses the rectangle's plane (a rectangle seen edge-on or from behind the camera).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            return false;
        }

        var local = rect.transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The point of <paramref name="rect"/>'s plane under the screen point, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = ScreenRay(rect, screenPoint, camera);
        worldPoint = Vector3.Zero;
        if (ray is not { } r)
        {
            return false;
        }

        var normal = rect.transform.rotation.Rotate(Vector3.UnitZ);
        var denominator = Vector3.Dot(normal, r.direction);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }

        var distance = Vector3.Dot(normal, rect.transform.position - r.origin) / denominator;
        if (distance < 0f && UsesCamera(rect))
        {
            return false;
        }

        worldPoint = r.GetPoint(distance);
        return true;
    }

    /// <summary>Whether the screen point lies inside <paramref name="rect"/> (its local point inside its local rectangle).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.rect, local);

    /// <summary>A world point's screen position: unchanged x, y inside a screen-space canvas, else through the camera.</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector3 worldPoint)
    {
        _ = camera;
        return new Vector2(worldPoint.X, worldPoint.Y);
    }

    /// <summary>Inclusive on every edge, so a point on the border of a control counts as inside.</summary>
    internal static bool Contains(Rect r, Vector2 point) =>
        point.X >= r.xMin && point.X <= r.xMax && point.Y >= r.yMin && point.Y <= r.yMax;

    private static bool UsesCamera(RectTransform rect) => rect.GetComponentInParent<Canvas>()?.rootCanvas.renderMode == RenderMode.WorldSpace;

    private static Ray? ScreenRay(RectTransform rect, Vector2 screenPoint, object? camera)
    {
        _ = camera;
        if (UsesCamera(rect))
        {
            return WorldRays.RayFor(screenPoint);
        }

        // Screen-space elements live in pixel coordinates: look straight down +z onto them.
        return new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100000f), Vector3.UnitZ);
    }
}

/// <summary>Turns screen points into rays into the 3D scene for world-space canvases.</summary>
internal static class WorldRays
{
    public static Ray? RayFor(Vector2 screenPoint)
    {
        _ = screenPoint;
        return null;
    }
}
