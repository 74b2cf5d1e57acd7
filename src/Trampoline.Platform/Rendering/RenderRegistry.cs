using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// The enabled cameras, renderers and lights of one engine, in the order they were enabled, and the scene's
/// render settings. Components register themselves on enable; the drawing backend reads the lists each frame.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The sky material (kind <see cref="ShaderKind.Sky"/>), or none for the cameras' background colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Light added everywhere, from no direction.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>The directional light that casts the shadows; none means the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Whether distant surfaces fade into <see cref="FogColor"/> (linear with distance from the camera).</summary>
    public bool Fog { get; set; }

    /// <summary>The colour of the haze; none means the sky's horizon colour times its tint (or black without a sky),
    /// so the ground melts into the horizon whatever the time of day.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distance in world units from the camera (along its view) where the fog begins.</summary>
    public float FogStartDistance { get; set; }

    /// <summary>Distance in world units from the camera (along its view) where the fog is complete.</summary>
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>The graphics level the window draws at, an index into <see cref="QualitySettings.names"/>; the drawing
    /// backend sets it at start and follows a change of it from the next frame.</summary>
    public int QualityLevel { get; set; } = QualitySettings.names.Count - 1;

    /// <summary>Multisampling of the window as it was opened (samples per pixel, 0 for none).</summary>
    public int AntiAliasing { get; set; }

    /// <summary>The fog's colour as drawn (see <see cref="FogColor"/>).</summary>
    public Color EffectiveFogColor =>
        FogColor ?? (Skybox is { } sky ? sky.GetColor("_HorizonColor") * sky.GetColor("_Tint") : Color.black);

    /// <summary>The registry of the engine on this thread.</summary>
    internal static RenderRegistry? Current => Engine.Current?.GetSystem<RenderRegistry>();

    internal void Add(Camera camera) => AddOnce(cameras, camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer) => AddOnce(renderers, renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(Light light) => AddOnce(lights, light);

    internal void Remove(Light light) => lights.Remove(light);

    /// <summary>The light that casts the sun's shadow: <see cref="Sun"/> when enabled, else the brightest enabled
    /// directional light.</summary>
    public Light? FindSun()
    {
        if (Sun is { isActiveAndEnabled: true, type: LightType.Directional })
        {
            return Sun;
        }

        Light? best = null;
        foreach (var light in lights)
        {
            if (light.type == LightType.Directional && (best is null || light.intensity > best.intensity))
            {
                best = light;
            }
        }

        return best;
    }

    /// <summary>Enabled cameras sorted by depth (lower first; equal depths keep their enable order).</summary>
    public List<Camera> CamerasByDepth()
    {
        var sorted = new List<Camera>(cameras.Count);
        CamerasByDepth(sorted);
        return sorted;
    }

    /// <summary>Fills <paramref name="sorted"/> with the enabled cameras in depth order (equal depths keep their
    /// enable order), without allocating once the list has room.</summary>
    public void CamerasByDepth(List<Camera> sorted)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        sorted.Clear();
        foreach (var camera in cameras)
        {
            // Insertion after every camera of the same or lower depth keeps ties in order; there are only a few.
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].depth > camera.depth)
            {
                at--;
            }

            sorted.Insert(at, camera);
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
