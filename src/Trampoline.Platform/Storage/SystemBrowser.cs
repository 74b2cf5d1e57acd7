using System.Diagnostics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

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
