using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Rendering;

/// <summary>A square depth-only framebuffer the sun's view is drawn into, sampled by the lit shader.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint framebuffer, uint depthTexture, int size, bool comparesInSampler)
    {
        Framebuffer = framebuffer;
        DepthTexture = depthTexture;
        Size = size;
        ComparesInSampler = comparesInSampler;
    }

    public uint Framebuffer { get; }

    public uint DepthTexture { get; }

    public int Size { get; }

    /// <summary>The texture compares depths itself (see <see cref="DepthCompare"/>): the lit shader samples it as a
    /// shadow sampler, with one fetch for the filtered 2 x 2 comparison.</summary>
    public bool ComparesInSampler { get; }

    /// <summary>World to light clip space of the last shadow pass (row-vector).</summary>
    public Matrix4x4 ViewProjection { get; set; }

    /// <summary>Depth bias (0..1 depth units) and normal offset (world units) that suit the last pass's texel size.</summary>
    public float DepthBias { get; set; }

    public float NormalOffset { get; set; }

    /// <summary>Texels along each side used by the last pass (the bottom-left square of the map): enough for the
    /// area to shadow, at most <see cref="Size"/>.</summary>
    public int UsedSize { get; set; }

    public static ShadowMap? Create(int size)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Log.Error("The shadow map framebuffer could not be created; drawing without shadows");
            return null;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Error("The shadow map framebuffer is incomplete; drawing without shadows");
            Rlgl.UnloadFramebuffer(framebuffer);
            return null;
        }

        // Outside the map nothing is shadowed: clamp to the edge, whose depth is cleared to the far plane.
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return new ShadowMap(framebuffer, depth, size, DepthCompare.TryEnable(depth));
    }

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its depth texture.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
