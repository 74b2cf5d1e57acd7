using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trampoline.Desktop;

/// <summary>
/// ALSA prints a dozen lines of its own to standard error when there is no sound card, before raylib reports the
/// device as not ready. The game says it once in its log instead ("No audio device could be opened ..."), so ALSA's
/// error printer is replaced by one that drops the text. Elsewhere than on Linux, or without libasound, nothing
/// changes.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: raylib's audio opens whatever else there is, or reports no device.
        }
    }

    // ALSA's handler is variadic; the arguments are ignored, so a fixed signature is enough to receive the call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
