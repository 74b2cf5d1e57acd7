using System.Globalization;
using Trampoline.Game;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// The graphics setting: a quality level and the window's multisampling. Stored as two plain preferences,
/// <see cref="QualityKey"/> ("low", "medium" or "high") and <see cref="MsaaKey"/> (samples: 0 or 4), which a
/// settings page can show and change; multisampling takes effect at the next start, as the window is made with it.
/// When neither is stored (the first start), <see cref="FrameBudget"/> picks them from the measured frame time.
/// </summary>
internal sealed record GraphicsSettings(GraphicsQuality Quality, int Msaa)
{
    public const string QualityKey = Settings.GraphicsQualityKey;

    public const string MsaaKey = Settings.GraphicsMsaaKey;

    /// <summary>The setting of a first start before anything was measured: a middle quality, no multisampling (raylib's window offers 4x or none).</summary>
    public static GraphicsSettings FirstStart { get; } = new(GraphicsQuality.Medium, 0);

    /// <summary>Frames between two pictures of a camera that draws into a texture (the side and front views), within the frame budget.</summary>
    public int ViewInterval => Quality switch
    {
        GraphicsQuality.High => 1,
        GraphicsQuality.Medium => 2,
        _ => 3,
    };

    /// <summary>Objects whose picture is less than this many pixels across are not drawn.</summary>
    public float SmallestPixels => Quality switch
    {
        GraphicsQuality.High => 1f,
        GraphicsQuality.Medium => 2f,
        _ => 4f,
    };

    /// <summary>Times a mesh's own low-detail threshold: above 1 the low-detail mesh is drawn while the object is still larger on screen.</summary>
    public float LowDetailScale => Quality switch
    {
        GraphicsQuality.High => 1f,
        GraphicsQuality.Medium => 1.5f,
        _ => 3f,
    };

    /// <summary>Frames between two renders of the sun's shadow map; in between the last one is used again (its light space with it).</summary>
    public int ShadowInterval => Quality == GraphicsQuality.Low ? 2 : 1;

    /// <summary>A quality's name, as <see cref="QualitySettings.names"/> lists it (the enum's order is that list's).</summary>
    public static string Name(GraphicsQuality quality) => QualitySettings.names[(int)quality];

    /// <summary>A quality from its name ("low", "medium", "high"), or null.</summary>
    public static GraphicsQuality? ParseQuality(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => GraphicsQuality.Low,
        "medium" => GraphicsQuality.Medium,
        "high" => GraphicsQuality.High,
        _ => null,
    };

    /// <summary>Multisampling the window can have: 0 or 4 samples (raylib 5.5 asks the window for 4x or nothing).</summary>
    public static int? ParseMsaa(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var samples) && samples is 0 or 4 ? samples : null;

    /// <summary>The stored setting, or null when none (or an unreadable one) is stored.</summary>
    public static GraphicsSettings? Load(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (!preferences.HasKey(QualityKey) || ParseQuality(preferences.GetString(QualityKey)) is not { } quality)
        {
            return null;
        }

        var msaa = preferences.HasKey(MsaaKey) && preferences.GetInt(MsaaKey) == 4 ? 4 : 0;
        return new GraphicsSettings(quality, msaa);
    }

    /// <summary>Stores the setting and flushes the store.</summary>
    public void Save(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetString(QualityKey, Name(Quality));
        preferences.SetInt(MsaaKey, Msaa);
        preferences.Save();
    }

    /// <summary>
    /// The setting for a machine whose median frame at <paramref name="measured"/> took <paramref name="milliseconds"/>:
    /// high with 4x multisampling where even the high setting fits 60 frames a second, low where the medium one
    /// misses 30, medium between. Multisampling roughly doubles a software renderer's frame, so it comes only with high.
    /// </summary>
    public static GraphicsSettings FromFrameTime(double milliseconds, GraphicsQuality measured)
    {
        // The measured level's frame time scaled to what the high level would take (it draws the views every frame
        // and more detail); rough, but a wrong guess only moves the setting one step and the player can change it.
        var highMilliseconds = measured switch
        {
            GraphicsQuality.High => milliseconds,
            GraphicsQuality.Medium => milliseconds * 1.4,
            _ => milliseconds * 1.8,
        };
        if (highMilliseconds * 2 <= 1000d / 60d)
        {
            return new GraphicsSettings(GraphicsQuality.High, 4);
        }

        if (highMilliseconds <= 1000d / 60d)
        {
            return new GraphicsSettings(GraphicsQuality.High, 0);
        }

        return highMilliseconds / 1.4 <= 1000d / 30d ? new GraphicsSettings(GraphicsQuality.Medium, 0) : new GraphicsSettings(GraphicsQuality.Low, 0);
    }
}
