namespace Trampoline.Platform.Rendering;

/// <summary>
/// How much the window draws, for game code (the engine on this thread): a graphics level, which the drawing
/// backend applies from the next frame, and the window's multisampling, which it can only choose when it opens.
/// </summary>
public static class QualitySettings
{
    /// <summary>The graphics levels from the cheapest to the richest, by name.</summary>
    public static readonly IReadOnlyList<string> names = ["low", "medium", "high"];

    private static RenderRegistry Registry => RenderRegistry.Current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The current level, an index into <see cref="names"/>.</summary>
    public static int GetQualityLevel() => Registry.QualityLevel;

    /// <summary>Draws at another level from the next frame; an index outside <see cref="names"/> is clamped into it.</summary>
    public static void SetQualityLevel(int index) => Registry.QualityLevel = Math.Clamp(index, 0, names.Count - 1);

    /// <summary>Samples per pixel of the window as it was opened (0 or 4); changing it takes a new window, at the next start.</summary>
    public static int antiAliasing => Registry.AntiAliasing;
}
