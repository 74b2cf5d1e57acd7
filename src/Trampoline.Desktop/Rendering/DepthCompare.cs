using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Turns on the texture unit's own depth comparison for a depth texture (GL_TEXTURE_COMPARE_MODE), which
/// <c>Rlgl.TextureParameters</c> does not pass on. With linear filtering a shadow sampler then compares the four
/// texels around a point and weights them in one fetch, where the shader would otherwise fetch and compare four
/// times. The GL entry points are the ones raylib loaded for its context (its loader's exported pointers).
/// </summary>
internal static unsafe class DepthCompare
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>Makes <paramref name="depthTexture"/> compare "reference &lt;= stored" with linear filtering; false
    /// (the texture unchanged) where raylib's library does not expose the entry points.</summary>
    public static bool TryEnable(uint depthTexture)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var parameterSlot)
                || !NativeLibrary.TryGetExport(library, "glad_glBindTexture", out var bindSlot))
            {
                return false;
            }

            var setParameter = *(delegate* unmanaged<uint, uint, int, void>*)parameterSlot;
            var bind = *(delegate* unmanaged<uint, uint, void>*)bindSlot;
            if (setParameter == null || bind == null)
            {
                return false;
            }

            Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            bind(Texture2D, depthTexture);
            setParameter(Texture2D, TextureCompareMode, CompareRefToTexture);
            setParameter(Texture2D, TextureCompareFunc, LessOrEqual);
            bind(Texture2D, 0);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
