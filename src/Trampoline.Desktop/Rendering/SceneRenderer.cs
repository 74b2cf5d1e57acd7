using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Material = Trampoline.Platform.Rendering.Material;
using PlatformColor = Trampoline.Platform.Rendering.Color;
using PlatformMesh = Trampoline.Platform.Rendering.Mesh;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Draws the scene of an engine: one shadow pass for the sun, then every enabled camera in depth order (those
/// with a target texture first): its clear or sky, the opaque objects, then the blended ones farthest first.
/// </summary>
/// <remarks>
/// Split by pass: the sun's shadow map in SceneRenderer.Shadows.cs, one camera's picture in
/// SceneRenderer.Camera.cs, lights, fog and drawing a material in SceneRenderer.Materials.cs, the bare raylib
/// baseline in SceneRenderer.Bare.cs; the frame and the collection of what is drawn here.
/// </remarks>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int ShadowMapSize = 2048;
    private const float ShadowDistance = 80f;

    private const string FloorObjectName = "Ground";

    /// <summary>How far beyond its low-detail mesh's box, as a share of the box's diagonal on every side, a skinned
    /// object is taken to reach before its full mesh is bent: the low-detail surfaces cut their chords less than a
    /// hundredth of a unit inside the full ones.</summary>
    private const float LowDetailBoundsMargin = 0.02f;

    /// <summary>Shadow map texels per world unit wanted (the standing jumper is about 4.6 units tall).</summary>
    private const float ShadowTexelsPerUnit = 20f;

    private readonly ShaderProgram lit;
    private readonly ShaderProgram unlit;
    private readonly ShaderProgram? sky;
    private readonly ShaderProgram? depth;
    private readonly ShadowMap? shadowMap;
    private readonly uint skyVao;
    private readonly uint skyBuffer;
    private readonly List<DrawItem> items = [];
    private readonly List<(DrawItem Item, PlatformMesh Mesh, float Distance)> blended = [];
    private readonly List<(DrawItem Item, PlatformMesh Mesh, float Distance, bool Surrounds)> opaque = [];
    private readonly Vector4[] pointPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] extraSunDirections = new Vector3[ShaderSources.MaxExtraSuns];
    private readonly Vector3[] extraSunColors = new Vector3[ShaderSources.MaxExtraSuns];
    private readonly Vector4[] planes = new Vector4[6];
    private readonly List<(DrawItem Item, Vector3 Min, Vector3 Max)> casterBoxes = [];
    private readonly List<Camera> byDepth = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, object?> reportedFeedback = [];
    private RenderTexture? drawingInto;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Renderer, object?> reportedNotFinite = [];
    private readonly List<Camera> ordered = [];
    private bool shadowsReady;

    public SceneRenderer()
    {
        Resources = new GpuResources();
        var unlitProgram = ShaderProgram.Compile("unlit", ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        unlit = unlitProgram ?? ShaderProgram.Default();
        depth = ShaderProgram.Compile("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        // The map first: how the lit shader reads it depends on whether its texture compares depths itself.
        var map = depth is null ? null : ShadowMap.Create(ShadowMapSize);
        var litProgram = ShaderProgram.Compile("lit", ShaderSources.LitVertex, ShaderSources.LitFragmentFor(map is { ComparesInSampler: true }));
        if (litProgram is null)
        {
            Log.Error("Lit objects are drawn unlit");
            map?.Dispose();
            map = null;
        }

        lit = litProgram ?? unlit;
        shadowMap = map;
        sky = ShaderProgram.Compile("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);

        // One triangle that covers the whole screen.
        Vector3[] corners = [new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f)];
        skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(skyVao);
        fixed (Vector3* p = corners)
        {
            skyBuffer = Rlgl.LoadVertexBuffer(p, corners.Length * sizeof(Vector3), false);
        }

        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public GpuResources Resources { get; }

    /// <summary>How much is drawn (see <see cref="GraphicsSettings"/>); the highest level until the window's setting is applied.</summary>
    public GraphicsSettings Graphics { get; set; } = new(GraphicsQuality.High, 4);

    /// <summary>Set by the frame loop while frames take longer than the budget: texture cameras draw half as often again.</summary>
    public bool OverBudget { get; set; }

    /// <summary>
    /// Draws only the sky, the ground (objects named "Ground") and what the overlays add, with the same passes: the
    /// floor the benchmark compares a game frame with.
    /// </summary>
    public bool FloorOnly { get; set; }

    private int frameNumber;
    private int shadowFrame;

    /// <summary>Draw calls issued in the last frame (meshes x sub-meshes x passes).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangle corners sent in the last frame, every pass and camera counted (under a software GL,
    /// vertex work is done on the drawing thread, so this is most of a frame's cost).</summary>
    public int IndicesDrawn { get; private set; }

    /// <summary>Renders every enabled camera of <paramref name="engine"/>; the screen is <paramref name="screenWidth"/>
    /// x <paramref name="screenHeight"/> pixels. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(Engine engine, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        IndicesDrawn = 0;
        frameNumber++;
        Resources.BeginFrame();
        var registry = engine.FindSystem<RenderRegistry>();
        if (registry is null || registry.Cameras.Count == 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        CollectItems(registry);
        // Cameras that draw into textures go first so the others (and the UI) can show their pictures.
        registry.CamerasByDepth(byDepth);
        ordered.Clear();
        foreach (var camera in byDepth)
        {
            if (camera.targetTexture is not null)
            {
                ordered.Add(camera);
            }
        }

        foreach (var camera in byDepth)
        {
            if (camera.targetTexture is null)
            {
                ordered.Add(camera);
            }
        }

        var sun = registry.FindSun();
        var focus = Camera.main is { targetTexture: null } main ? main : ordered[^1];
        var castsShadows = sun is { shadows: not LightShadows.None } && shadowMap is not null && depth is not null;
        if (!castsShadows)
        {
            shadowsReady = false;
        }
        else if (!shadowsReady || frameNumber - shadowFrame >= Graphics.ShadowInterval)
        {
            // Below the interval the map of the last render is used again: it and its light space stay as they were.
            shadowsReady = RenderShadows(sun!, focus);
            shadowFrame = frameNumber;
        }

        foreach (var camera in ordered)
        {
            if (IsViewDueNow(camera))
            {
                RenderCamera(camera, registry, sun, screenWidth, screenHeight);
            }
        }

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Resources.Collect();
    }

    /// <summary>
    /// Whether a camera draws this frame: the screen's cameras always; one that draws into a texture (a small view)
    /// every <see cref="GraphicsSettings.ViewInterval"/> frames, twice that while over budget, its texture keeping
    /// the last picture in between.
    /// </summary>
    private bool IsViewDueNow(Camera camera)
    {
        if (camera.targetTexture is not { } texture)
        {
            return true;
        }

        var target = Resources.Target(texture);
        var interval = Graphics.ViewInterval * (OverBudget ? 2 : 1);
        if (target.LastDrawnFrame > 0 && Resources.Frame - target.LastDrawnFrame < interval)
        {
            return false;
        }

        target.LastDrawnFrame = Resources.Frame;
        return true;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(skyVao);
        Rlgl.UnloadVertexBuffer(skyBuffer);
        shadowMap?.Dispose();
        Resources.Dispose();
    }

    private void CollectItems(RenderRegistry registry)
    {
        items.Clear();
        // Indexed: a foreach over the registry's read-only list would box its enumerator every frame.
        var renderers = registry.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.isActiveAndEnabled || (FloorOnly && renderer.gameObject.name != FloorObjectName))
            {
                continue;
            }

            // A skinned renderer with a low-detail version is culled by that version's box, a little enlarged: its
            // full mesh is skinned only where a pass draws it (see FullMesh).
            var low = MeshOf(renderer, lowDetail: true);
            var mesh = renderer is SkinnedMeshRenderer && low is not null ? null : MeshOf(renderer, lowDetail: false);
            var measured = mesh ?? low;
            if (measured is null || measured.vertexCount == 0)
            {
                continue;
            }

            var matrix = renderer.GetDrawMatrix();
            var bounds = Renderer.TransformBounds(measured.bounds, matrix);
            if (mesh is null)
            {
                bounds = new Bounds(bounds.center, bounds.size + new Vector3(2f * LowDetailBoundsMargin * bounds.size.Length()));
            }

            if (!IsFinite(bounds.center) || !IsFinite(bounds.extents))
            {
                // A position that is not a number would spoil culling and the shadow map of everything else.
                if (reportedNotFinite.TryAdd(renderer, null))
                {
                    Log.Error($"'{renderer.gameObject.name}' is not drawn: its position or size is not a number");
                }

                continue;
            }

            items.Add(new DrawItem(renderer, mesh, low is { vertexCount: > 0 } ? low : null, matrix, bounds, 1 << renderer.gameObject.layer));
        }
    }

    /// <summary>The item's full mesh, skinned now if it was put off; null when skinning it fails.</summary>
    private static PlatformMesh? FullMesh(in DrawItem item) => item.Mesh ?? MeshOf(item.Renderer, lowDetail: false);

    /// <summary>The mesh a pass draws for an item: its low-detail version where it has one and <paramref name="lowDetail"/>.</summary>
    private static PlatformMesh? MeshFor(in DrawItem item, bool lowDetail) => lowDetail && item.LowDetailMesh is { } low ? low : FullMesh(item);

    /// <summary>A renderer's mesh (or low-detail mesh) for this frame, or null when it has none or bending it fails.</summary>
    private static PlatformMesh? MeshOf(Renderer renderer, bool lowDetail)
    {
        try
        {
            var mesh = lowDetail ? renderer.GetLowDetailMeshForDrawing() : renderer.GetMeshForDrawing();
            return mesh is { vertexCount: > 0 } ? mesh : null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            Log.Exception($"Skinning '{renderer.gameObject.name}' failed", e);
            return null;
        }
    }

    private static bool IsBlendedOnly(Renderer renderer)
    {
        foreach (var material in renderer.MaterialSlots)
        {
            if (material is { IsTransparent: false })
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 Rgb(PlatformColor c) => new(c.r, c.g, c.b);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>What is drawn of one renderer this frame. <see cref="Mesh"/> is null for a skinned renderer whose full mesh
    /// is not skinned yet (<see cref="FullMesh"/> does it); <see cref="Bounds"/> then comes from its low-detail mesh.</summary>
    private readonly record struct DrawItem(Renderer Renderer, PlatformMesh? Mesh, PlatformMesh? LowDetailMesh, Matrix4x4 Matrix, Bounds Bounds, int LayerBit);
}
