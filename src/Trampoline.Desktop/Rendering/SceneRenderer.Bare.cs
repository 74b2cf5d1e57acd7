/*
 * Takes a snapshot of the scene in the constructor and replays it in Frame, so engine cost can be
 * told apart from drawing cost. The snapshot holds uploaded meshes, materials, model matrices and
 * camera views, while lights, fog, skybox and camera position are read live through the registry
 * and the cameras. Shaders, textures, the shadow map and the helpers PrepareLighting and DrawSky
 * are borrowed from the owning renderer. The loop does not fit the shadow map itself: it draws
 * with the shadowsReady flag and the light matrix the renderer's own shadow pass left behind.
 * Dispose frees what the snapshot allocated and leaves the borrowed resources alone.
 */
using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Rendering;
using PlatformMesh = Trampoline.Platform.Rendering.Mesh;
using RaylibMaterial = Raylib_cs.Material;
using RaylibMesh = Raylib_cs.Mesh;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// The yardstick for the renderer's cost: the same meshes, shaders and passes (shadow map, then every camera in the
/// same order, render-texture cameras first: sky, opaque, blended) drawn by a bare raylib loop with raylib's own
/// mesh upload and <c>DrawMesh</c>, from a snapshot of the scene (no engine, no scene graph, no caches, no culling),
/// followed by the same overlays.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The constructor takes the snapshot at once and uploads to the GPU, so call this with the
    /// window open and the scene in place; the caller disposes the result.
    /// </summary>
    public BareRaylibLoop CreateBareLoop(RenderRegistry registry) => new(this, registry);

    internal sealed class BareRaylibLoop : IDisposable
    {
        private readonly SceneRenderer owner;
        /// <summary>
        /// Opaque entries come before blended ones, which Frame relies on. The mesh and the
        /// material's map array belong to this loop; the shader and textures inside the material
        /// belong to the owner.
        /// </summary>
        private readonly List<(RaylibMesh Mesh, RaylibMaterial Material, Matrix4x4 Model, Vector4 UvTransform, bool Caster, bool Blended, Vector3 Centre)> draws = [];
        private readonly List<View> views = [];
        private readonly RaylibMaterial depthMaterial;
        private readonly Light? sun;
        private readonly RenderRegistry registry;

        public BareRaylibLoop(SceneRenderer owner, RenderRegistry registry)
        {
            this.owner = owner;
            this.registry = registry;
            sun = registry.FindSun();
            depthMaterial = Raylib.LoadMaterialDefault();
            // Without a depth program the unlit one stands in, as the material needs some shader
            // even if no shadow pass runs.
            depthMaterial.Shader = (owner.depth ?? owner.unlit).AsRaylibShader;

            var cameras = registry.CamerasByDepth();
            // Both halves keep the depth order of the registry's list; texture cameras go first so
            // a screen camera can show this frame's picture instead of the last one.
            foreach (var camera in cameras.Where(static c => c.targetTexture is not null).Concat(cameras.Where(static c => c.targetTexture is null)))
            {
                var t = camera.transform;
                var target = camera.targetTexture is { } texture ? owner.Resources.Target(texture) : null;
                var size = target is null ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Vector2(target.Width, target.Height);
                var r = camera.rect;
                // The edges are rounded, not the width, so neighbouring views share an edge: on
                // 1280 pixels, 0 to 0.5 gives 0..640 and 0.5 to 1 gives 640..1280, with no gap or
                // overlap.
                var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * size.X);
                var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * size.Y);
                var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * size.X);
                var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * size.Y);
                if (x1 - x0 < 1 || y1 - y0 < 1)
                {
                    continue;
                }

                views.Add(new View(camera, target, x0, y0, x1 - x0, y1 - y0, GlSpace.View(t.position, t.rotation),
                    GlSpace.Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane)));
            }

            // Fills the owner's shared item list; what is needed is copied into draws below, so
            // Frame does not read that list.
            owner.CollectItems(registry);
            foreach (var item in owner.items)
            {
                if (FullMesh(item) is not { } full)
                {
                    continue;
                }

                var mesh = Upload(full);
                var slots = item.Renderer.MaterialSlots;
                // The first material stands for the whole object, because Upload joins the
                // submeshes into one mesh and one DrawMesh call takes one material.
                var source = slots.Length > 0 ? slots[0] : null;
                if (source is null)
                {
                    continue;
                }

                // Allocates a map array for this draw, so setting its texture and colour leaves
                // other draws alone; Dispose frees it.
                var material = Raylib.LoadMaterialDefault();
                material.Shader = (source.shaderKind is ShaderKind.Lit or ShaderKind.Transparent ? owner.lit : owner.unlit).AsRaylibShader;
                var (texture, offset, scale) = source.BaseMap();
                material.Maps[0].Texture = owner.Resources.Texture(texture);
                var c = source.color;
                // The cast drops the fraction: a channel of 0.5 gives 127.5 and is stored as 127.
                material.Maps[0].Color = new Raylib_cs.Color((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), (byte)(c.a * 255f));
                if (owner.shadowMap is { } map)
                {
                    // DrawMesh binds map number i to texture unit i, so slot 1 puts the shadow
                    // depth on unit 1, where PrepareLighting also sets texture1.
                    material.Maps[1].Texture = new Raylib_cs.Texture2D { Id = map.DepthTexture, Width = map.Size, Height = map.Size, Mipmaps = 1 };
                }

                // The UV vector carries the scale in xy and the offset in zw, as DrawMaterial
                // sends it. Blended objects are kept out of the shadow pass.
                draws.Add((mesh, material, GlSpace.ToUniform(item.Matrix), new Vector4(scale, offset.X, offset.Y), item.Renderer.castShadows && !source.IsTransparent,
                    source.IsTransparent, item.Bounds.center));
            }

            // False sorts before true, so blended draws end up last and Frame can switch to
            // blending once. The sort is not stable: order within either group is not kept.
            draws.Sort(static (a, b) => a.Blended.CompareTo(b.Blended));
        }

        /// <summary>One frame; <paramref name="overlays"/> draws whatever goes over the 3D picture.</summary>
        public void Frame(Action<int, int> overlays)
        {
            Raylib.BeginDrawing();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            // Both the flag and the map's matrix come from the renderer's last shadow pass; sun or
            // casters that moved since then are not refitted here.
            var shadows = owner.shadowsReady && owner.shadowMap is not null;
            var lit = owner.lit.AsRaylibShader;
            if (shadows)
            {
                var map = owner.shadowMap!;
                // Flushes geometry raylib has queued, which would otherwise be drawn into the
                // shadow framebuffer bound next.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(map.Framebuffer);
                Rlgl.Viewport(0, 0, map.UsedSize, map.UsedSize);
                Rlgl.EnableScissorTest();
                // Clearing ignores the viewport but obeys the scissor, so this limits the clear to
                // the used square of the map.
                Rlgl.Scissor(0, 0, map.UsedSize, map.UsedSize);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
                Rlgl.EnableDepthTest();
                Rlgl.DisableColorBlend();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                // DrawMesh builds its matrix from rlgl's model-view and projection; with an
                // identity view, the light's combined matrix can go in as the projection.
                Rlgl.SetMatrixProjection(GlSpace.ToUniform(map.ViewProjection));
                foreach (var draw in draws)
                {
                    if (draw.Caster)
                    {
                        Raylib.DrawMesh(draw.Mesh, depthMaterial, draw.Model);
                    }
                }

                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableFramebuffer();
            }

            var uv = Raylib.GetShaderLocation(lit, "uvTransform");
            var shadowsOn = Raylib.GetShaderLocation(lit, "shadowsOn");
            foreach (var view in views)
            {
                if (view.Target is { } target)
                {
                    // Sets raylib's own viewport and matrices for the target, so the view's values
                    // have to be set after it.
                    Raylib.BeginTextureMode(target.Target);
                }

                Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.DisableColorBlend();
                // Repeated per view because the eye position is a uniform of the lit program and
                // differs between cameras.
                owner.PrepareLighting(registry, sun, view.Camera.transform.position);
                Rlgl.SetMatrixModelView(GlSpace.ToUniform(view.ViewMatrix));
                Rlgl.SetMatrixProjection(GlSpace.ToUniform(view.Projection));
                var blending = false;
                foreach (var draw in draws)
                {
                    if (draw.Blended && !blending)
                    {
                        // The sky goes in once the opaque depth is there, so covered pixels are
                        // rejected, and before blended surfaces, which must mix with it. DrawSky
                        // ends with blending off and depth writes on, so the two state changes
                        // below have to follow it.
                        DrawSkyIfAny(view.Camera);
                        blending = true;
                        Rlgl.EnableColorBlend();
                        Rlgl.DisableDepthMask();
                    }

                    Raylib.SetShaderValue(draw.Material.Shader, uv, draw.UvTransform, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(draw.Material.Shader, shadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
                    Raylib.DrawMesh(draw.Mesh, draw.Material, draw.Model);
                }

                // With no blended draw the switch above was not reached, and the sky is still due.
                if (!blending)
                {
                    DrawSkyIfAny(view.Camera);
                }

                // Depth writes must be back on before the next view's clear, which would otherwise
                // leave old depth behind; blending on and depth test off suit raylib's 2D drawing.
                Rlgl.EnableDepthMask();
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthTest();
                if (view.Target is not null)
                {
                    Raylib.EndTextureMode();
                }
            }

            // The last view may have covered part of the screen or a texture; overlays need the
            // whole framebuffer, measured in render pixels, which can differ from the screen size
            // under display scaling.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            overlays(width, height);
            Raylib.EndDrawing();
        }

        private void DrawSkyIfAny(Camera camera)
        {
            // DrawSky uses the sky program without a null check, so both conditions must hold
            // before the call.
            if (registry.Skybox is { } skybox && owner.sky is not null)
            {
                owner.DrawSky(camera, registry, skybox, sun);
            }
        }

        /// <summary>
        /// Call once, while the window is still open. The map arrays are freed directly because
        /// UnloadMaterial would also unload the shader and textures, which the renderer still uses.
        /// </summary>
        public void Dispose()
        {
            foreach (var draw in draws)
            {
                Raylib.UnloadMesh(draw.Mesh);
                Raylib.MemFree(draw.Material.Maps);
            }

            Raylib.MemFree(depthMaterial.Maps);
        }

        /// <summary>
        /// X and Y count pixels from the bottom-left; the matrices are fixed when the snapshot is
        /// taken.
        /// </summary>
        private readonly record struct View(Camera Camera, GpuTarget? Target, int X, int Y, int Width, int Height, Matrix4x4 ViewMatrix, Matrix4x4 Projection);

        /// <summary>
        /// Joins the submeshes into one triangle list over the shared vertices: submeshes of 36 and
        /// 6 indices become 42 indices, or 14 triangles.
        /// </summary>
        private static RaylibMesh Upload(PlatformMesh source)
        {
            var data = source.Data;
            var indices = new List<int>();
            for (var s = 0; s < data.SubMeshCount; s++)
            {
                indices.AddRange(data.Indices(s).ToArray());
            }

            var mesh = new RaylibMesh(data.Vertices.Length, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            data.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
            data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
            data.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
            // White vertex colours are neutral for a shader that multiplies by them.
            mesh.ColorsAs<byte>().Fill(255);
            // Raylib's mesh indices are 16 bits wide, so vertex numbers must stay within 65535.
            GlSpace.WindForGl(indices.ToArray(), mesh.IndicesAs<ushort>());
            // Writes the GPU buffer ids into the struct, hence the ref and the return after it;
            // false asks for static buffers, as the vertices do not change.
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
