using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Storage;

namespace Trampoline.Desktop;

/// <summary>
/// Remembers the window between runs in the preference store: its size, its position and whether it was
/// fullscreen (F11, borderless). A stored place that no monitor shows any more is not used.
/// </summary>
internal static class WindowPlacement
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string FullscreenKey = "windowFullscreen";

    /// <summary>The stored size, or null when none is stored or it is out of range.</summary>
    public static (int Width, int Height)? StoredSize(PreferenceStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey))
        {
            return null;
        }

        var width = store.GetInt(WidthKey);
        var height = store.GetInt(HeightKey);
        return width is >= 320 and <= 16384 && height is >= 180 and <= 16384 ? (width, height) : null;
    }

    /// <summary>Puts the open window where it was and makes it fullscreen again if it was.</summary>
    public static void Restore(PreferenceStore store)
    {
        if (store.HasKey(XKey) && store.HasKey(YKey))
        {
            var x = store.GetInt(XKey);
            var y = store.GetInt(YKey);
            if (OnSomeMonitor(x, y))
            {
                Raylib.SetWindowPosition(x, y);
            }
        }

        if (store.GetInt(FullscreenKey) == 1 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Stores the window's size and position (as a window, also when it is fullscreen now) and its fullscreen state.</summary>
    public static void Save(PreferenceStore store)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen)
        {
            // Back to the window it was, to remember that one.
            Raylib.ToggleBorderlessWindowed();
        }

        var position = Raylib.GetWindowPosition();
        store.SetInt(WidthKey, Raylib.GetScreenWidth());
        store.SetInt(HeightKey, Raylib.GetScreenHeight());
        store.SetInt(XKey, (int)position.X);
        store.SetInt(YKey, (int)position.Y);
        store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        store.Save();
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var size = new Vector2(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (x >= origin.X && y >= origin.Y && x < origin.X + size.X - 40 && y < origin.Y + size.Y - 40)
            {
                return true;
            }
        }

        return false;
    }
}
