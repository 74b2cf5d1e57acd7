using System.Runtime.InteropServices;

namespace Trampoline.Desktop;

/// <summary>
/// Keeps glibc's heap from shrinking and regrowing on every draw call. A software GL (Mesa's llvmpipe) allocates
/// its vertex buffers for each draw and frees them after it; with glibc's defaults every free at the top of the
/// heap above 128 KB gives the memory back to the kernel, and the next draw asks for it again: about 50 system
/// calls and their page faults a frame, a third of the main thread's time at the high setting. Freed memory up to
/// <see cref="TrimThreshold"/> is kept for the next allocation instead, and the heap grows by
/// <see cref="TopPad"/> at a time. Elsewhere than on glibc nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Free memory at the top of the heap kept before any is given back.</summary>
    public const int TrimThreshold = 64 * 1024 * 1024;

    /// <summary>Extra memory taken whenever the heap grows.</summary>
    public const int TopPad = 16 * 1024 * 1024;

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_TOP_PAD = -2;

    /// <summary>Applies the thresholds; false where the C library has no <c>mallopt</c> or refused them.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return mallopt(M_TRIM_THRESHOLD, TrimThreshold) == 1 & mallopt(M_TOP_PAD, TopPad) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}
