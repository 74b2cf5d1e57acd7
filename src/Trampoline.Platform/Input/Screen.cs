using Trampoline.Platform.Core;

namespace Trampoline.Platform.Input;

/// <summary>The screen (window) size in pixels.</summary>
public static class Screen
{
    public static int width => (int)(Engine.Current?.Input.ScreenSize.X ?? 1280);

    public static int height => (int)(Engine.Current?.Input.ScreenSize.Y ?? 720);
}
