using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// A view of the world. The camera looks along its object's +z axis with +y up; in a left-handed world +x is to
/// the right of the picture. Screen coordinates are pixels with the origin at the bottom-left of the screen (or of
/// the <see cref="targetTexture"/>), y up. Enabled cameras are drawn in ascending <see cref="depth"/>; those with a
/// target texture are drawn before the ones that draw to the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    private float? explicitAspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Width over height; follows the viewport's pixel size unless set (see <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get => explicitAspect ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => explicitAspect = value;
    }

    /// <summary>Distance in world units from the camera to the near clip plane.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance in world units from the camera to the far clip plane.</summary>
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Draw order among cameras: lower first (later cameras draw over earlier ones).</summary>
    public float depth { get; set; }

    /// <summary>The part of the screen (or target) drawn into, in 0..1 of its size, from the bottom-left.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Layers drawn, one bit per layer (all by default).</summary>
    public int cullingMask { get; set; } = -1;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? main
    {
        get
        {
            var registry = RenderRegistry.Current;
            if (registry is null || registry.Cameras.Count == 0)
            {
                return null;
            }

            // Indexed: asked many times a frame, and a foreach through the read-only list would box its enumerator.
            var cameras = registry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag("MainCamera"))
                {
                    return cameras[i];
                }
            }

            return cameras[0];
        }
    }

    /// <summary>Every enabled camera.</summary>
    public static Camera[] allCameras => RenderRegistry.Current is { } registry ? [.. registry.Cameras] : [];

    public static int allCamerasCount => RenderRegistry.Current?.Cameras.Count ?? 0;

    /// <summary>Pixel size of the screen or target this camera draws into.</summary>
    public Vector2 TargetSize => targetTexture is { } target ? new Vector2(target.width, target.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>The viewport in pixels, origin bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var size = TargetSize;
            var r = rect;
            var x0 = Math.Clamp(r.xMin, 0f, 1f) * size.X;
            var y0 = Math.Clamp(r.yMin, 0f, 1f) * size.Y;
            var x1 = Math.Clamp(r.xMax, 0f, 1f) * size.X;
            var y1 = Math.Clamp(r.yMax, 0f, 1f) * size.Y;
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>World to camera space: +x right, +y up, +z forward (left-handed, like the world); scale ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(cameraToWorld, out var inverse);
            return inverse;
        }
    }

    public void ResetAspect() => explicitAspect = null;

    /// <summary>
    /// The pixel a world point appears at: x, y from the viewport's bottom-left corner of the screen, z the distance
    /// in world units in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var viewport = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>A world point in viewport coordinates: 0..1 across the viewport from its bottom-left, z the distance
    /// in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        var half = HalfExtentsAtUnitDistance();
        Vector2 ndc;
        if (orthographic)
        {
            ndc = new Vector2(c.X / half.X, c.Y / half.Y);
        }
        else
        {
            var z = MathF.Abs(c.Z) < 1e-12f ? 1e-12f : c.Z;
            ndc = new Vector2(c.X / (z * half.X), c.Y / (z * half.Y));
        }

        return new Vector3((ndc.X + 1f) / 2f, (ndc.Y + 1f) / 2f, c.Z);
    }

    /// <summary>The world point at pixel (x, y) (bottom-left origin) and z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        var vx = r.width > 0f ? (position.X - r.x) / r.width : 0.5f;
        var vy = r.height > 0f ? (position.Y - r.y) / r.height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, position.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var half = HalfExtentsAtUnitDistance();
        var ndc = new Vector2(position.X * 2f - 1f, position.Y * 2f - 1f);
        var c = orthographic
            ? new Vector3(ndc.X * half.X, ndc.Y * half.Y, position.Z)
            : new Vector3(ndc.X * half.X * position.Z, ndc.Y * half.Y * position.Z, position.Z);
        return transform.position + transform.rotation.Rotate(c);
    }

    /// <summary>The ray from the camera through pixel (x, y) (bottom-left origin); it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var r = pixelRect;
        var vx = r.width > 0f ? (position.X - r.x) / r.width : 0.5f;
        var vy = r.height > 0f ? (position.Y - r.y) / r.height : 0.5f;
        return ViewportPointToRay(new Vector3(vx, vy, 0f));
    }

    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(position with { Z = nearClipPlane });
        var far = ViewportToWorldPoint(position with { Z = nearClipPlane + 1f });
        return new Ray(near, far - near);
    }

    /// <summary>Half the view's width and height at one unit in front of the camera (perspective) or in world
    /// units (orthographic).</summary>
    public Vector2 HalfExtentsAtUnitDistance()
    {
        var halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector2(halfHeight * aspect, halfHeight);
    }

    protected internal override void OnEnable() => gameObject.Engine.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => gameObject.Engine.GetSystem<RenderRegistry>().Remove(this);
}
