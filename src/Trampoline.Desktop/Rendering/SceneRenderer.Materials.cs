/*
 * Feeds the shader programs and issues the draw calls. PrepareLighting runs once per camera and
 * sets what its objects share: lights, fog, eye position and shadow map. DrawMaterial then runs
 * per submesh and sets the matrices, colour, texture and shadow switch before DrawSubMesh draws
 * and counts. This split works because a program keeps its uniforms between draws, so lighting has
 * to be prepared before the first object and again when the camera changes.
 */
using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Material = Trampoline.Platform.Rendering.Material;
using PlatformMesh = Trampoline.Platform.Rendering.Mesh;

namespace Trampoline.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Reads shadowsReady and the shadow map's values, so the shadow pass must be settled first.
    /// Returns with the lit program enabled and unit 0 active.
    /// </summary>
    private void PrepareLighting(RenderRegistry registry, Light? sun, Vector3 eye)
    {
        var pointCount = 0;
        var extraCount = 0;
        // Indexed: a foreach over the registry's read-only list would box its enumerator in every pass.
        var lights = registry.Lights;
        // Lights are taken in registry order until the fixed arrays are full; further ones of that
        // type are left out.
        for (var l = 0; l < lights.Count; l++)
        {
            var light = lights[l];
            // The sun has its own uniforms, so counting it here would light the scene with it
            // twice.
            if (light == sun || light.intensity <= 0f)
            {
                continue;
            }

            var color = Rgb(light.color) * light.intensity;
            if (light.type == LightType.Point && pointCount < pointPositions.Length)
            {
                // Position in xyz, range in w; the floor keeps a zero range from reaching the
                // shader as zero.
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

        // OpenGL sets uniforms on the program in use, so this must come before the Set calls.
        Rlgl.EnableShader(lit.Id);
        lit.Set("ambientColor", Rgb(registry.AmbientLight));
        lit.Set("sunDirection", sun?.Direction ?? -Vector3.UnitY);
        lit.Set("sunColor", sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity);
        lit.Set("viewPosition", eye);
        lit.Set("pointCount", pointCount);
        // At least one element is sent, even with no lights; the count of 0 marks it as unused, so
        // what it holds does not matter.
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
            // One texel of the full texture, for example 1/2048, even when less of the map is in
            // use; the used part is passed separately below.
            lit.Set("shadowTexel", new Vector2(1f / shadowMap.Size));
            lit.Set("shadowUsedTexels", (float)shadowMap.UsedSize);
            lit.SetTexture("texture1", 1, shadowMap.DepthTexture);
            // Texture unit 1 was made active for the map; later binds expect unit 0.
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

        // The two can be the same program, which then has its fog already. Otherwise unlit gets
        // its own copy, and lit is enabled again for the caller.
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
        // The floor avoids dividing by zero when start and end coincide. Start 20 and end 120 send
        // 0.01 as the factor, so a point at 70 is (70 - 20) * 0.01 = 0.5 of the way into the fog.
        var span = Math.Max(1e-3f, registry.FogEndDistance - registry.FogStartDistance);
        program.Set("fogColor", new Vector4(color.r, color.g, color.b, registry.Fog ? 1f : 0f));
        program.Set("fogRange", new Vector2(registry.FogStartDistance, 1f / span));
    }

    /// <summary>
    /// Draws one submesh with one material. The caller keeps bound truthful: after anything else
    /// changes the shader it must be null, or the uniforms here go to the wrong program.
    /// </summary>
    private void DrawMaterial(DrawItem item, PlatformMesh mesh, int subMesh, Material material, Matrix4x4 viewProjection, ref ShaderProgram? bound)
    {
        var gpu = Resources.Mesh(mesh);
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
                // TryAdd succeeds once per material, so this is logged once and not in every
                // frame.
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
            // Normals need a matrix of their own: under uneven scale the model matrix would tilt
            // them off the surface.
            program.SetMatrix("matNormal", GlSpace.NormalMatrix(item.Matrix));
            program.Set("glossiness", material.GetFloat("_Glossiness"));
            // Sent for each object because the program is shared and would otherwise keep the
            // previous object's setting.
            program.Set("shadowsOn", shadowsReady && item.Renderer.receiveShadows ? 1 : 0);
        }

        program.Set("colDiffuse", (Vector4)material.color);
        program.Set("uvTransform", new Vector4(scale, offset.X, offset.Y));
        program.SetTexture("texture0", 0, Resources.Texture(texture).Id);
        Rlgl.EnableVertexArray(gpu.Vao);
        DrawSubMesh(gpu, subMesh);
    }

    /// <summary>
    /// Shared by the camera and shadow passes, so the counters include both. The caller has already
    /// bound the vertex array and the program.
    /// </summary>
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
            // The null pointer means the indices come from the buffer bound with the vertex array;
            // start counts indices, not bytes.
            Rlgl.DrawVertexArrayElements(start, count, null);
        }

        DrawCalls++;
        IndicesDrawn += count;
    }
}
