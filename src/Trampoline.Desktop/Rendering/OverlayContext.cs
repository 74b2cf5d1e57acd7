using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Rendering;

/// <summary>What an overlay can use: the engine, the screen size and the GPU copies of platform textures.</summary>
internal sealed class OverlayContext(Engine engine, GpuResources resources, int width, int height)
{
    public Engine Engine { get; } = engine;

    public int ScreenWidth { get; } = width;

    public int ScreenHeight { get; } = height;

    /// <summary>
    /// The GPU texture of a platform texture (a render texture's picture included). Every texture the backend
    /// uploads is stored bottom row first, so draw it with a negative source height to see it upright.
    /// </summary>
    public Raylib_cs.Texture2D Texture(Platform.Rendering.Texture? texture) => resources.Texture(texture);

    /// <summary>The GPU target a camera with this texture draws into (its colour and depth), for drawing more into it.</summary>
    public Raylib_cs.RenderTexture2D RenderTarget(Platform.Rendering.RenderTexture texture) => resources.Target(texture).Target;

    /// <summary>
    /// Whether a camera drew a new picture into this texture in the frame being drawn; on the frames between, the
    /// texture keeps the last picture with whatever was drawn over it then.
    /// </summary>
    public bool TargetDrawnThisFrame(Platform.Rendering.RenderTexture texture) => resources.Target(texture).LastDrawnFrame == resources.Frame;

    /// <summary>A y in raylib's top-down 2D space from a y in the engine's bottom-up screen space.</summary>
    public float ToRaylibY(float engineY) => ScreenHeight - engineY;
}
