/*
 * Fits the sun's shadow map to the scene and draws the casters' depth into it. RenderShadows works
 * in the light's space: it intersects the focus camera's view with the bounds of the collected
 * items, snaps the result to texels and builds an orthographic projection from it. The matrix,
 * offsets and used size are stored on the shadow map, where PrepareLighting reads them, so this
 * has to run after items are collected and before cameras are drawn.
 */
using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Returns false when nothing casts a shadow or the view and the scene do not overlap. The map
    /// is then left untouched and still holds older values, so it must not be sampled.
    /// </summary>
    private bool RenderShadows(Light sun, Camera focus)
    {
        var rotation = sun.transform.rotation;
        // Rotation alone, about the world origin, to match the view matrix built below from a zero
        // position. Smaller z is nearer the sun.
        var toLight = Quaternion.Inverse(rotation);

        // The part of the focus camera's view that gets shadows, in the light's space.
        Span<Vector3> corners = stackalloc Vector3[8];
        // With a shadow distance of 80 and a far plane of 500, the fit stops at 80, which saves
        // texels for what is near.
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
                // Taken over casters outside the camera's view too, since their shadows can still
                // fall into it.
                casterNear = Math.Min(casterNear, lo.Z);
                casterBoxes.Add((item, lo, hi));
            }
        }

        if (!anyCaster)
        {
            return false;
        }

        // Keeps the overlap: a view spanning -40..60 and a scene spanning -10..20 leave -10..20.
        min = Vector3.Max(min, sceneMin);
        max = Vector3.Min(max, sceneMax);
        if (min.X >= max.X || min.Y >= max.Y)
        {
            return false;
        }

        // Whole texels, so the map does not shimmer as the camera moves; only as many as the area needs.
        var extent = Math.Max(max.X - min.X, max.Y - min.Y) * 1.02f;
        // Rounded up to steps of 64 so the size changes seldom: an extent of 30.6 at 40 texels per
        // unit needs 1224 and gets 1280. The map must be at least 512 wide, or Clamp throws; past
        // its full size the texels grow coarser.
        var used = (int)Math.Clamp(MathF.Ceiling(extent * ShadowTexelsPerUnit / 64f) * 64f, 512f, shadowMap!.Size);
        var texel = extent / used;
        var centre = (min + max) / 2f;
        // Snaps down to the texel grid: with texels of 0.025, an edge at 3.26 moves to 3.25. The
        // shift is under one texel, and the 2 percent added to the extent leaves about five on
        // either side even at 512.
        var left = MathF.Floor((centre.X - extent / 2f) / texel) * texel;
        var bottom = MathF.Floor((centre.Y - extent / 2f) / texel) * texel;
        // Reaches toward the sun as far as the nearest caster and away from it to the end of the
        // scene, with one unit of slack so no surface lies on a clip plane.
        var near = Math.Min(min.Z, casterNear) - 1f;
        var far = Math.Max(max.Z, sceneMax.Z) + 1f;

        var view = GlSpace.View(Vector3.Zero, rotation);
        var projection = GlSpace.Orthographic(left, left + extent, bottom, bottom + extent, near, far);
        var viewProjection = view * projection;
        shadowMap.ViewProjection = viewProjection;
        shadowMap.NormalOffset = texel * 1.5f;
        // One texel's length as a share of the depth range: 0.025 over a range of 50 gives 0.0005.
        // The normal offset above stays in world units.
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
        // Draws both sides of the casters, so open or single-sided meshes cast a shadow whichever
        // way they face the sun.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(depth!.Id);
        foreach (var (item, lo, hi) in casterBoxes)
        {
            // Casters beside the map's square throw no shadow into it.
            if (hi.X < left || lo.X > left + extent || hi.Y < bottom || lo.Y > bottom + extent)
            {
                continue;
            }

            // A caster under two texels across throws no shadow anyone sees.
            if (hi.X - lo.X < 2f * texel && hi.Y - lo.Y < 2f * texel)
            {
                continue;
            }

            // At every setting: a quarter of the triangles throws a shadow that differs by less than a texel.
            var mesh = MeshFor(item, lowDetail: true);
            var gpu = mesh is null ? null : Resources.Mesh(mesh);
            if (gpu is null)
            {
                continue;
            }

            depth.SetMatrix("mvp", item.Matrix * viewProjection);
            Rlgl.EnableVertexArray(gpu.Vao);
            // Draws the whole mesh without looking at materials, so the blended parts of a mixed
            // object cast a shadow as well.
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                DrawSubMesh(gpu, s);
            }
        }

        // Puts back culling and the default framebuffer; depth testing and blending stay as set
        // here, and RenderCamera sets both itself.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>
    /// Rotates the eight corners and bounds them again, so the result encloses the box but can be
    /// larger than it.
    /// </summary>
    private static void LightSpaceBox(Bounds bounds, Quaternion toLight, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var lo = bounds.min;
        var hi = bounds.max;
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose low or high per axis: i = 5 (binary 101) takes high x,
            // low y, high z.
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, toLight);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>The corners of the camera's view between its near plane and <paramref name="distance"/>.</summary>
    private static void FrustumCorners(Camera camera, float distance, Span<Vector3> corners)
    {
        // Fills eight entries, the near four first, so the span must hold at least that many.
        var t = camera.transform;
        var half = camera.HalfExtentsAtUnitDistance();
        var i = 0;
        foreach (var d in (ReadOnlySpan<float>)[camera.nearClipPlane, distance])
        {
            // A perspective view widens with distance: a half height of 0.577 at unit distance is
            // about 46 at 80. An orthographic one keeps its size.
            var scale = camera.orthographic ? 1f : d;
            foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
            {
                corners[i++] = t.position + t.rotation.Rotate(new Vector3(sx * half.X * scale, sy * half.Y * scale, d));
            }
        }
    }
}
