/*
 * Checks how GraphicsSettings picks a level from a measured frame time, how it survives a trip
 * through a PreferenceStore, and how its levels rank by drawing cost. The comparisons of whole
 * settings rely on value equality, since each side is a separate instance.
 */
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Storage;

namespace Trampoline.Desktop.Tests.Rendering;

public class GraphicsSettingsTests
{
    /// <summary>
    /// The time is judged together with the level it was measured at: 16.5 ms at high keeps high,
    /// while 12.0 ms at medium is already too slow to move up. Multisampling is added only with
    /// clear room to spare, as at 8.0 ms but not at 8.6 ms on high.
    /// </summary>
    [Theory]
    // A median frame measured at one level, and what a first start chooses from it (60 fps: 16.7 ms, 30 fps: 33.3 ms).
    [InlineData(8.0, "high", "high", 4)]
    [InlineData(8.6, "high", "high", 0)]
    [InlineData(16.5, "high", "high", 0)]
    [InlineData(16.9, "high", "medium", 0)]
    [InlineData(5.8, "medium", "high", 4)]
    [InlineData(11.8, "medium", "high", 0)]
    [InlineData(12.0, "medium", "medium", 0)]
    [InlineData(33.0, "medium", "medium", 0)]
    [InlineData(33.6, "medium", "low", 0)]
    [InlineData(47.0, "medium", "low", 0)]
    [InlineData(9.0, "low", "high", 0)]
    [InlineData(12.0, "low", "medium", 0)]
    public void AFirstStart_ChoosesFromTheMeasuredFrame(double milliseconds, string measuredAt, string quality, int msaa) =>
        Assert.Equal(new GraphicsSettings(Level(quality), msaa), GraphicsSettings.FromFrameTime(milliseconds, Level(measuredAt)));

    /// <summary>
    /// Throws on an unknown name, so a typing error in the case data fails instead of passing as
    /// null.
    /// </summary>
    private static GraphicsQuality Level(string name) => GraphicsSettings.ParseQuality(name) ?? throw new ArgumentException(name);

    [Fact]
    public void TheSetting_IsKeptAsTwoPlainPreferences()
    {
        var store = PreferenceStore.InMemory();
        Assert.Null(GraphicsSettings.Load(store));

        new GraphicsSettings(GraphicsQuality.Low, 4).Save(store);

        Assert.Equal(("low", 4), (store.GetString(GraphicsSettings.QualityKey), store.GetInt(GraphicsSettings.MsaaKey)));
        Assert.Equal(new GraphicsSettings(GraphicsQuality.Low, 4), GraphicsSettings.Load(store));
    }

    /// <summary>
    /// An unknown quality makes the whole setting null, whereas a bad sample count only falls back
    /// to 0. Names are read regardless of case and surrounding blanks.
    /// </summary>
    [Theory]
    [InlineData("fancy", 4, null, 0)]
    [InlineData(" HIGH ", 4, "high", 4)]
    [InlineData("medium", 2, "medium", 0)]
    [InlineData("medium", -1, "medium", 0)]
    public void AStoredSettingThatMakesNoSense_IsReadAsNoneOrWithoutMultisampling(string quality, int msaa, string? expected, int expectedMsaa)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(GraphicsSettings.QualityKey, quality);
        store.SetInt(GraphicsSettings.MsaaKey, msaa);

        var loaded = GraphicsSettings.Load(store);

        Assert.Equal(expected, loaded is null ? null : GraphicsSettings.Name(loaded.Quality));
        if (loaded is not null)
        {
            Assert.Equal(expectedMsaa, loaded.Msaa);
        }
    }

    [Fact]
    public void LowerLevels_DrawLess()
    {
        // Ordered from most to least drawing, so each entry must have strictly larger values than
        // the one before it.
        var levels = new[] { GraphicsQuality.High, GraphicsQuality.Medium, GraphicsQuality.Low }.Select(q => new GraphicsSettings(q, 0)).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].ViewInterval > levels[i - 1].ViewInterval);
            Assert.True(levels[i].SmallestPixels > levels[i - 1].SmallestPixels);
            Assert.True(levels[i].LowDetailScale > levels[i - 1].LowDetailScale);
        }

        Assert.Equal(1, levels[0].ViewInterval);
    }
}
