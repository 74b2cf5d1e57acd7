using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Rendering;

/// <summary>Routes raylib's log into ours: errors always, warnings while a capture is open (shader compiles),
/// everything with TRAMPOLINE_RAYLIB_LOG=1.</summary>
internal static unsafe class RaylibLog
{
    private static readonly List<string> Captured = [];
    private static bool capturing;
    private static bool verbose;

    public static void Install()
    {
        verbose = Environment.GetEnvironmentVariable("TRAMPOLINE_RAYLIB_LOG") == "1";
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Callback);
    }

    /// <summary>Suppresses raylib's messages (a missing sound card warns several times; we log one line).</summary>
    public static bool Quiet { get; set; }

    public static void BeginCapture()
    {
        Captured.Clear();
        capturing = true;
    }

    public static string EndCapture()
    {
        capturing = false;
        var text = string.Join(" | ", Captured);
        Captured.Clear();
        return text;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (capturing && level >= (int)TraceLogLevel.Warning)
        {
            Captured.Add(message.Trim());
        }

        if (verbose)
        {
            Log.Info("raylib: " + message);
        }
        else if (level >= (int)TraceLogLevel.Error && !Quiet)
        {
            Log.Error("raylib: " + message);
        }
    }
}
