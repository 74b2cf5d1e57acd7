using System.Diagnostics;
using System.Reflection;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>Facts about the running application and its surroundings, for the engine running on this thread.</summary>
public static class Application
{
    private static ApplicationServices Services => Engine.Require().GetSystem<ApplicationServices>();

    /// <summary>The folder for the game's own files (the user's data folder in the game; a private temporary folder in tests).</summary>
    public static string persistentDataPath => Services.PersistentDataPath;

    /// <summary>The application's version string, e.g. "0.1.0".</summary>
    public static string version => Services.Version;

    /// <summary>The frame rate the host should aim for (frames per second); -1 means the platform default.</summary>
    public static int targetFrameRate
    {
        get => Engine.Require().Time.targetFrameRate;
        set => Engine.Require().Time.targetFrameRate = value;
    }

    /// <summary>
    /// Opens an absolute http, https or mailto address in the user's browser; anything else is refused with an
    /// error in the log. The address is logged either way.
    /// </summary>
    public static void OpenURL(string url) => Services.OpenUrl(url);

    /// <summary>The version of an assembly: its informational version without the source-revision suffix.</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}

/// <summary>
/// Starts the system's browser for an address. The program is started directly with the address as its one
/// argument, never through a shell, so no character of the address can be read as a command.
/// </summary>
public static class SystemBrowser
{
    public static void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Cannot open {address.AbsoluteUri} in a browser: {e.Message}");
        }
    }
}
