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
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int ShadowMapSize = 2048;
    private const float ShadowDistance = 80f;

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
    private readonly List<(DrawItem Item, float Distance)> blended = [];
    private readonly List<(DrawItem Item, float Distance)> opaque = [];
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
        var litProgram = ShaderProgram.Compile("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (litProgram is null)
        {
            Log.Error("Lit objects are drawn unlit");
        }

        lit = litProgram ?? unlit;
        sky = ShaderProgram.Compile("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        depth = ShaderProgram.Compile("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (depth is not null && litProgram is not null)
        {
            shadowMap = ShadowMap.Create(ShadowMapSize);
        }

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
        shadowsReady = sun is { shadows: not LightShadows.None } && shadowMap is not null && depth is not null && RenderShadows(sun, focus);

        foreach (var camera in ordered)
        {
            RenderCamera(camera, registry, sun, screenWidth, screenHeight);
        }

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Resources.Collect();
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
        foreach (var renderer in registry.Renderers)
        {
            if (!renderer.isActiveAndEnabled)
            {
                continue;
            }

            PlatformMesh? mesh;
            try
            {
                mesh = renderer.GetMeshForDrawing();
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
            {
                Log.Exception($"Skinning '{renderer.gameObject.name}' failed", e);
                continue;
            }

            if (mesh is null || mesh.vertexCount == 0)
            {
                continue;
            }

            var matrix = renderer.GetDrawMatrix();
            var bounds = Renderer.TransformBounds(mesh.bounds, matrix);
            if (!IsFinite(bounds.center) || !IsFinite(bounds.extents))
            {
                // A position that is not a number would spoil culling and the shadow map of everything else.
                if (reportedNotFinite.TryAdd(renderer, null))
                {
                    Log.Error($"'{renderer.gameObject.name}' is not drawn: its position or size is not a number");
                }

                continue;
            }

            items.Add(new DrawItem(renderer, mesh, matrix, bounds, 1 << renderer.gameObject.layer));
        }
    }

    private bool RenderShadows(Light sun, Camera focus)
    {
        var rotation = sun.transform.rotation;
        var toLight = Quaternion.Inverse(rotation);

        // The part of the focus camera's view that gets shadows, in the light's space.
        Span<Vector3> corners = stackalloc Vector3[8];
        FrustumCorners(focus, Math.Min(ShadowDistance, focus.farClipPlane), corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toLight);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Tighten to what is actually there: receivers bound the map sideways, casters extend it toward the sun.
        var sceneMin = new Vector3(float.MaxValue);
        var sceneMax = new Vector3(float.MinValue);
        var casterNear = float.MaxValue;
        var anyCaster = false;
        casterBoxes.Clear();
        foreach (var item in items)
        {
            LightSpaceBox(item.Bounds, toLight, out var lo, out var hi);
            sceneMin = Vector3.Min(sceneMin, lo);
            sceneMax = Vector3.Max(sceneMax, hi);
            if (item.Renderer.castShadows && !IsBlendedOnly(item.Renderer))
            {
                anyCaster = true;
                casterNear = Math.Min(casterNear, lo.Z);
                casterBoxes.Add((item, lo, hi));
            }
        }

        if (!anyCaster)
        {
            return false;
        }

        min = Vector3.Max(min, sceneMin);
        max = Vector3.Min(max, sceneMax);
        if (min.X >= max.X || min.Y >= max.Y)
        {
            return false;
        }

        // Whole texels, so the map does not shimmer as the camera moves; only as many as the area needs.
        var extent = Math.Max(max.X - min.X, max.Y - min.Y) * 1.02f;
        var used = (int)Math.Clamp(MathF.Ceiling(extent * ShadowTexelsPerUnit / 64f) * 64f, 512f, shadowMap!.Size);
        var texel = extent / used;
        var centre = (min + max) / 2f;
        var left = MathF.Floor((centre.X - extent / 2f) / texel) * texel;
        var bottom = MathF.Floor((centre.Y - extent / 2f) / texel) * texel;
        var near = Math.Min(min.Z, casterNear) - 1f;
        var far = Math.Max(max.Z, sceneMax.Z) + 1f;

        var view = GlSpace.View(Vector3.Zero, rotation);
        var projection = GlSpace.Orthographic(left, left + extent, bottom, bottom + extent, near, far);
        var viewProjection = view * projection;
        shadowMap.ViewProjection = viewProjection;
        shadowMap.NormalOffset = texel * 1.5f;
        shadowMap.DepthBias = texel * 1.0f / (far - near);
        shadowMap.UsedSize = used;

        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, used, used);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, used, used);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(depth!.Id);
        foreach (var (item, lo, hi) in casterBoxes)
        {
            // Casters beside the map's square throw no shadow into it.
            if (hi.X < left || lo.X > left + extent || hi.Y < bottom || lo.Y > bottom + extent)
            {
                continue;
            }

            var gpu = Resources.Mesh(item.Mesh);
            if (gpu is null)
            {
                continue;
            }

            depth.SetMatrix("mvp", item.Matrix * viewProjection);
            Rlgl.EnableVertexArray(gpu.Vao);
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                DrawSubMesh(gpu, s);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        return true;
    }

    private void RenderCamera(Camera camera, RenderRegistry registry, Light? sun, int screenWidth, int screenHeight)
    {
        GpuTarget? target = null;
        int width = screenWidth, height = screenHeight;
        if (camera.targetTexture is { } texture)
        {
            target = Resources.Target(texture);
            drawingInto = texture;
            width = target.Width;
            height = target.Height;
            Raylib.BeginTextureMode(target.Target);
        }

        var r = camera.rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * width);
        var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * height);
        var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * width);
        var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * height);
        if (x1 - x0 < 1 || y1 - y0 < 1)
        {
            EndTarget(target);
            return;
        }

        // OpenGL's viewport origin is the bottom-left, like the engine's screen space.
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        var t = camera.transform;
        var (view, projection) = GlSpace.CameraMatrices(camera, (float)(x1 - x0) / (y1 - y0));
        var viewProjection = view * projection;

        Clear(camera, registry, x0, y0, x1 - x0, y1 - y0);

        GlSpace.FrustumPlanes(viewProjection, planes);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        PrepareLighting(registry, sun, t.position);

        blended.Clear();
        opaque.Clear();
        foreach (var item in items)
        {
            if ((camera.cullingMask & item.LayerBit) == 0 || !GlSpace.SphereInside(planes, item.Bounds.center, item.Bounds.extents.Length()))
            {
                continue;
            }

            opaque.Add((item, Vector3.DistanceSquared(item.Bounds.center, t.position)));
        }

        // Nearest first, so hidden surfaces fail the depth test before they are shaded.
        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        ShaderProgram? bound = null;
        foreach (var (item, distance) in opaque)
        {
            var slots = item.Renderer.MaterialSlots;
            var hasBlended = false;
            for (var s = 0; s < Math.Min(slots.Length, item.Mesh.subMeshCount); s++)
            {
                if (slots[s] is not { } material)
                {
                    continue;
                }

                if (material.IsTransparent)
                {
                    hasBlended = true;
                    continue;
                }

                DrawMaterial(item, s, material, viewProjection, ref bound);
            }

            if (hasBlended)
            {
                blended.Add((item, distance));
            }
        }

        if (camera.clearFlags == CameraClearFlags.Skybox && registry.Skybox is { } skybox && sky is not null)
        {
            DrawSky(camera, registry, skybox, sun);
            bound = null;
        }

        if (blended.Count > 0)
        {
            blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var (item, _) in blended)
            {
                var slots = item.Renderer.MaterialSlots;
                for (var s = 0; s < Math.Min(slots.Length, item.Mesh.subMeshCount); s++)
                {
                    if (slots[s] is { IsTransparent: true } material)
                    {
                        DrawMaterial(item, s, material, viewProjection, ref bound);
                    }
                }
            }

            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        EndTarget(target);
    }

    private void EndTarget(GpuTarget? target)
    {
        drawingInto = null;
        if (target is not null)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Clears the viewport; a sky camera clears to the sky's horizon colour, the sky itself comes after the
    /// opaque objects.</summary>
    private static void Clear(Camera camera, RenderRegistry registry, int x, int y, int width, int height)
    {
        var skybox = registry.Skybox;
        var flags = camera.clearFlags;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        switch (flags)
        {
            case CameraClearFlags.Skybox when skybox is not null:
                ClearTo(skybox.GetColor("_HorizonColor") * skybox.GetColor("_Tint"));
                break;
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                ClearTo(camera.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.DisableScissorTest();
    }

    private static void ClearTo(PlatformColor color)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        Rlgl.ClearColor(B(color.r), B(color.g), B(color.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawSky(Camera camera, RenderRegistry registry, Material skybox, Light? sun)
    {
        var t = camera.transform;
        var half = camera.HalfExtentsAtUnitDistance();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(sky!.Id);
        sky.Set("cameraRight", t.right * half.X);
        sky.Set("cameraUp", t.up * half.Y);
        sky.Set("cameraForward", t.forward);
        sky.Set("skyColor", (Vector4)skybox.GetColor("_SkyColor"));
        sky.Set("horizonColor", (Vector4)skybox.GetColor("_HorizonColor"));
        sky.Set("groundColor", (Vector4)skybox.GetColor("_GroundColor"));
        sky.Set("tint", (Vector4)skybox.GetColor("_Tint"));
        sky.Set("sunDirection", sun?.Direction ?? -Vector3.UnitY);
        sky.Set("sunColor", sun is null ? Vector3.Zero : Rgb(sun.color) * Math.Clamp(sun.intensity, 0f, 2f));
        SetFog(sky, registry);
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, 3);
        DrawCalls++;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void PrepareLighting(RenderRegistry registry, Light? sun, Vector3 eye)
    {
        var pointCount = 0;
        var extraCount = 0;
        foreach (var light in registry.Lights)
        {
            if (light == sun || light.intensity <= 0f)
            {
                continue;
            }

            var color = Rgb(light.color) * light.intensity;
            if (light.type == LightType.Point && pointCount < pointPositions.Length)
            {
                pointPositions[pointCount] = new Vector4(light.transform.position, Math.Max(1e-3f, light.range));
                pointColors[pointCount] = color;
                pointCount++;
            }
            else if (light.type == LightType.Directional && extraCount < extraSunDirections.Length)
            {
                extraSunDirections[extraCount] = light.Direction;
                extraSunColors[extraCount] = color;
                extraCount++;
            }
        }

        Rlgl.EnableShader(lit.Id);
        lit.Set("ambientColor", Rgb(registry.AmbientLight));
        lit.Set("sunDirection", sun?.Direction ?? -Vector3.UnitY);
        lit.Set("sunColor", sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity);
        lit.Set("viewPosition", eye);
        lit.Set("pointCount", pointCount);
        lit.Set("pointPositionRange", pointPositions.AsSpan(0, Math.Max(1, pointCount)));
        lit.Set("pointColor", pointColors.AsSpan(0, Math.Max(1, pointCount)));
        lit.Set("extraSunCount", extraCount);
        lit.Set("extraSunDirection", extraSunDirections.AsSpan(0, Math.Max(1, extraCount)));
        lit.Set("extraSunColor", extraSunColors.AsSpan(0, Math.Max(1, extraCount)));
        lit.Set("shadowStrength", sun?.shadowStrength ?? 0f);
        SetFog(lit, registry);
        if (shadowsReady)
        {
            lit.SetMatrix("lightVP", shadowMap!.ViewProjection);
            lit.Set("shadowBias", shadowMap.DepthBias);
            lit.Set("shadowNormalOffset", shadowMap.NormalOffset);
            lit.Set("shadowTexel", new Vector2(1f / shadowMap.Size));
            lit.Set("shadowUsedTexels", (float)shadowMap.UsedSize);
            lit.SetTexture("texture1", 1, shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        else
        {
            lit.Set("shadowNormalOffset", 0f);
            lit.SetMatrix("lightVP", Matrix4x4.Identity);
            // Unit 1 must still hold a texture for the sampler to be valid.
            lit.SetTexture("texture1", 1, Resources.White.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        if (!ReferenceEquals(unlit, lit))
        {
            Rlgl.EnableShader(unlit.Id);
            SetFog(unlit, registry);
            Rlgl.EnableShader(lit.Id);
        }
    }

    /// <summary>Linear fog by distance along the view; its colour's alpha switches it on.</summary>
    private static void SetFog(ShaderProgram program, RenderRegistry registry)
    {
        var color = registry.EffectiveFogColor;
        var span = Math.Max(1e-3f, registry.FogEndDistance - registry.FogStartDistance);
        program.Set("fogColor", new Vector4(color.r, color.g, color.b, registry.Fog ? 1f : 0f));
        program.Set("fogRange", new Vector2(registry.FogStartDistance, 1f / span));
    }

    private void DrawMaterial(DrawItem item, int subMesh, Material material, Matrix4x4 viewProjection, ref ShaderProgram? bound)
    {
        var gpu = Resources.Mesh(item.Mesh);
        if (gpu is null || subMesh >= gpu.SubMeshes.Length)
        {
            return;
        }

        var (texture, offset, scale) = material.BaseMap();
        if (texture is not null && ReferenceEquals(texture, drawingInto))
        {
            // Reading the picture being drawn is undefined in OpenGL (a feedback loop): leave that surface out.
            if (reportedFeedback.TryAdd(material, null))
            {
                Log.Error($"'{item.Renderer.gameObject.name}' shows the render texture '{texture.name}' that the camera drawing it draws into; it is left out of that camera's picture");
            }

            return;
        }

        var program = material.shaderKind is ShaderKind.Lit or ShaderKind.Transparent ? lit : unlit;
        if (!ReferenceEquals(program, bound))
        {
            Rlgl.EnableShader(program.Id);
            bound = program;
        }

        program.SetMatrix("mvp", item.Matrix * viewProjection);
        if (ReferenceEquals(program, lit))
        {
            program.SetMatrix("matModel", item.Matrix);
            program.SetMatrix("matNormal", GlSpace.NormalMatrix(item.Matrix));
            program.Set("glossiness", material.GetFloat("_Glossiness"));
            program.Set("shadowsOn", shadowsReady && item.Renderer.receiveShadows ? 1 : 0);
        }

        program.Set("colDiffuse", (Vector4)material.color);
        program.Set("uvTransform", new Vector4(scale, offset.X, offset.Y));
        program.SetTexture("texture0", 0, Resources.Texture(texture).Id);
        Rlgl.EnableVertexArray(gpu.Vao);
        DrawSubMesh(gpu, subMesh);
    }

    private void DrawSubMesh(GpuMesh gpu, int subMesh)
    {
        var (start, count) = gpu.SubMeshes[subMesh];
        if (count == 0)
        {
            return;
        }

        if (gpu.Unindexed)
        {
            Rlgl.DrawVertexArray(start, count);
        }
        else
        {
            Rlgl.DrawVertexArrayElements(start, count, null);
        }

        DrawCalls++;
        IndicesDrawn += count;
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

    private static void LightSpaceBox(Bounds bounds, Quaternion toLight, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var lo = bounds.min;
        var hi = bounds.max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, toLight);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>The corners of the camera's view between its near plane and <paramref name="distance"/>.</summary>
    private static void FrustumCorners(Camera camera, float distance, Span<Vector3> corners)
    {
        var t = camera.transform;
        var half = camera.HalfExtentsAtUnitDistance();
        var i = 0;
        foreach (var d in (ReadOnlySpan<float>)[camera.nearClipPlane, distance])
        {
            var scale = camera.orthographic ? 1f : d;
            foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
            {
                corners[i++] = t.position + t.rotation.Rotate(new Vector3(sx * half.X * scale, sy * half.Y * scale, d));
            }
        }
    }

    private readonly record struct DrawItem(Renderer Renderer, PlatformMesh Mesh, Matrix4x4 Matrix, Bounds Bounds, int LayerBit);
}
