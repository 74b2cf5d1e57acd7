/*
 * Draws one camera's picture into the screen or its render texture. RenderCamera clears the
 * camera's rectangle, culls the collected items, then draws opaque surfaces near to far, the sky
 * behind them, and blended surfaces far to near. It reads the shared item list and the shadow
 * state, so both must be ready before it is called, and it reuses the opaque, blended and planes
 * buffers from one camera to the next. The steps depend on the GL state left by the one before,
 * and the end of the pass hands raylib back a state its 2D drawing can use.
 */
using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Rendering;
using Material = Trampoline.Platform.Rendering.Material;
using PlatformColor = Trampoline.Platform.Rendering.Color;

namespace Trampoline.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// The screen size serves as the picture size when the camera has no target texture, and as the
    /// yardstick for choosing low detail when it has one.
    /// </summary>
    private void RenderCamera(Camera camera, RenderRegistry registry, Light? sun, int screenWidth, int screenHeight)
    {
        GpuTarget? target = null;
        int width = screenWidth, height = screenHeight;
        if (camera.targetTexture is { } texture)
        {
            target = Resources.Target(texture);
            // Lets DrawMaterial recognise a surface that shows the very texture being drawn into;
            // EndTarget resets it.
            drawingInto = texture;
            width = target.Width;
            height = target.Height;
            Raylib.BeginTextureMode(target.Target);
        }

        var r = camera.rect;
        // A rectangle reaching outside the picture is cut at its edge: on 800 pixels, -0.25 to 0.5
        // gives 0..400, and the aspect below follows the cut size.
        var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * width);
        var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * height);
        var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * width);
        var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * height);
        // Also keeps a zero height out of the aspect division. The target is already open here, so
        // it must be closed before leaving.
        if (x1 - x0 < 1 || y1 - y0 < 1)
        {
            EndTarget(target);
            return;
        }

        // OpenGL's viewport origin is the bottom-left, like the engine's screen space.
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        var t = camera.transform;
        var (view, projection) = GlSpace.CameraMatrices(camera, (float)(x1 - x0) / (y1 - y0));
        // Row-vector order: view first, then projection; DrawMaterial puts the object's matrix in
        // front of this product.
        var viewProjection = view * projection;

        // Needs depth writes enabled, since a depth clear obeys the depth mask; the passes here
        // switch them back on when they finish.
        Clear(camera, registry, x0, y0, x1 - x0, y1 - y0);

        GlSpace.FrustumPlanes(viewProjection, planes);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        PrepareLighting(registry, sun, t.position);

        blended.Clear();
        opaque.Clear();

        // Pixels across per unit of size at unit distance: what a bounding sphere covers of this view.
        var viewHeight = y1 - y0;
        // The field of view is in degrees, so dividing by 360 takes half of it in radians. At 60
        // degrees and 1080 pixels high this is about 935 pixels. Zero for an orthographic camera
        // turns the size tests below off, as size there does not depend on distance.
        var pixelsPerUnit = camera.orthographic ? 0f : viewHeight / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        foreach (var item in items)
        {
            // The sphere around the bounding box: cheap to test against the planes, and it may
            // keep an object whose box is just outside.
            var radius = item.Bounds.extents.Length();
            if ((camera.cullingMask & item.LayerBit) == 0 || !GlSpace.SphereInside(planes, item.Bounds.center, radius))
            {
                continue;
            }

            var distanceSquared = Vector3.DistanceSquared(item.Bounds.center, t.position);
            // A small picture drawn into a texture (the side and front views) shows everything small: low detail throughout.
            var lowDetail = target is not null && target.Height * 2 <= screenHeight;
            // With the eye inside the sphere the projected size means nothing, so the object is
            // kept without a size test.
            if (pixelsPerUnit > 0f && distanceSquared > radius * radius)
            {
                // Approximate sphere diameter in pixels: radius 1 at distance 20 with 935 pixels
                // per unit gives about 93. With a threshold of 0.1, a scale of 1 and a 1080-pixel
                // view the limit is 108, so low detail is chosen.
                var pixels = 2f * radius * pixelsPerUnit / MathF.Sqrt(distanceSquared);
                if (pixels < Graphics.SmallestPixels)
                {
                    continue;
                }

                // Or-assignment, so a small target's low detail is not undone by an object that is
                // large in it.
                lowDetail |= pixels < item.Renderer.lowDetailScreenHeight * Graphics.LowDetailScale * viewHeight;
            }

            if (MeshFor(item, lowDetail) is not { } mesh)
            {
                continue;
            }

            // An object around the eye (the ground) lies behind most of what stands on it, whatever its centre's
            // distance: drawn last, the pixels hidden by the rest fail the depth test instead of being shaded twice.
            opaque.Add((item, mesh, distanceSquared, distanceSquared <= radius * radius));
        }

        // Nearest first, so hidden surfaces fail the depth test before they are shaded.
        opaque.Sort(static (a, b) => a.Surrounds != b.Surrounds ? a.Surrounds.CompareTo(b.Surrounds) : a.Distance.CompareTo(b.Distance));
        // The program enabled last, passed by reference to DrawMaterial to skip needless switches.
        // It starts null, so the first draw enables its program explicitly.
        ShaderProgram? bound = null;
        foreach (var (item, mesh, distance, _) in opaque)
        {
            var slots = item.Renderer.MaterialSlots;
            var hasBlended = false;
            // Slots and submeshes pair up by index and the surplus of either is left out: three
            // submeshes with two slots draw two.
            for (var s = 0; s < Math.Min(slots.Length, mesh.subMeshCount); s++)
            {
                if (slots[s] is not { } material)
                {
                    continue;
                }

                if (material.IsTransparent)
                {
                    // An object with both kinds of material draws its opaque parts now and is
                    // queued once for the blended pass, however many blended slots it has.
                    hasBlended = true;
                    continue;
                }

                DrawMaterial(item, mesh, s, material, viewProjection, ref bound);
            }

            if (hasBlended)
            {
                blended.Add((item, mesh, distance));
            }
        }

        if (camera.clearFlags == CameraClearFlags.Skybox && registry.Skybox is { } skybox && sky is not null)
        {
            DrawSky(camera, registry, skybox, sun);
            // DrawSky enabled its own program and then none, so the remembered one is stale.
            bound = null;
        }

        if (blended.Count > 0)
        {
            // Farthest first, as blending mixes with what is already there. The order goes by
            // object centre, not by triangle.
            blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            // Blended surfaces are still tested against opaque depth, but write none, so one does
            // not cut out another behind it.
            Rlgl.DisableDepthMask();
            foreach (var (item, mesh, _) in blended)
            {
                var slots = item.Renderer.MaterialSlots;
                for (var s = 0; s < Math.Min(slots.Length, mesh.subMeshCount); s++)
                {
                    if (slots[s] is { IsTransparent: true } material)
                    {
                        DrawMaterial(item, mesh, s, material, viewProjection, ref bound);
                    }
                }
            }

            Rlgl.EnableDepthMask();
        }

        // Raylib's batch drawing follows on the same context: nothing of this pass may stay bound,
        // unit 0 must be the active one, and blending is on with depth testing off.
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

    /// <summary>
    /// Pairs with BeginTextureMode; every way out of RenderCamera passes through here, or later
    /// draws would land in the texture.
    /// </summary>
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
        // A clear ignores the viewport, so without the scissor a camera covering half the screen
        // would wipe the other half.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        switch (flags)
        {
            case CameraClearFlags.Skybox when skybox is not null:
                ClearTo(skybox.GetColor("_HorizonColor") * skybox.GetColor("_Tint"));
                break;
            // A sky camera with no skybox registered falls through to this case and uses its
            // background colour. Flags that match no case leave the picture and its depth as they
            // are.
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                ClearTo(camera.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together; masking colour keeps the
                // picture beneath. The mask must be restored, or later draws would leave no
                // colour.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.DisableScissorTest();
    }

    private static void ClearTo(PlatformColor color)
    {
        // Rounded and clamped, so bright colours do not wrap: 0.5 gives 128 and 1.2 gives 255.
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        Rlgl.ClearColor(B(color.r), B(color.g), B(color.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Covers the view with one triangle and lets the depth test keep it off the opaque pixels. The
    /// camera axes are scaled so that forward plus up is the ray through the top edge: with a 90
    /// degree vertical view, half.Y is 1.
    /// </summary>
    private void DrawSky(Camera camera, RenderRegistry registry, Material skybox, Light? sun)
    {
        var t = camera.transform;
        var half = camera.HalfExtentsAtUnitDistance();
        Rlgl.EnableDepthTest();
        // The sky writes no depth, so blended surfaces drawn afterwards are not hidden by it.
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
        // Without a sun the direction is a placeholder of unit length and the black colour below
        // cancels its light.
        sky.Set("sunDirection", sun?.Direction ?? -Vector3.UnitY);
        // The sky's sun is capped at intensity 2, while PrepareLighting passes the full value to
        // the lit program.
        sky.Set("sunColor", sun is null ? Vector3.Zero : Rgb(sun.color) * Math.Clamp(sun.intensity, 0f, 2f));
        SetFog(sky, registry);
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, 3);
        DrawCalls++;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Culling and depth writes are restored, blending is left off; callers that blend next
        // must enable it themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
