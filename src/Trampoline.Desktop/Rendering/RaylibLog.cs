using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Routes raylib's log into ours: its errors as errors, the rest at the debug level (shown with --verbose); warnings
/// are also collected while a capture is open (shader compiles). Keeps the GL renderer and version raylib reports
/// when the window opens, for the start-up header.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly List<string> Captured = [];
    private static bool capturing;

    /// <summary>The GL renderer raylib reported when the window opened ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "unknown".</summary>
    public static string GlRenderer { get; private set; } = "unknown";

    /// <summary>The GL version raylib reported when the window opened, or "unknown".</summary>
    public static string GlVersion { get; private set; } = "unknown";

    public static void Install()
    {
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
        // Raylib reports every texture and buffer it makes; formatting a line nobody reads would allocate in play.
        if (level < (int)TraceLogLevel.Warning && !capturing && GlRenderer != "unknown" && GlVersion != "unknown" && !Log.IsWritten(LogLevel.Debug))
        {
            return;
        }

        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (capturing && level >= (int)TraceLogLevel.Warning)
        {
            Captured.Add(message.Trim());
        }

        var trimmed = message.Trim();
        if (trimmed.StartsWith("> Renderer:", StringComparison.Ordinal))
        {
            GlRenderer = trimmed["> Renderer:".Length..].Trim();
        }
        else if (trimmed.StartsWith("> Version:", StringComparison.Ordinal))
        {
            GlVersion = trimmed["> Version:".Length..].Trim();
        }

        if (level >= (int)TraceLogLevel.Error && !Quiet)
        {
            Log.Error("raylib: " + message);
        }
        else
        {
            Log.Debug("raylib: " + message);
        }
    }
}
