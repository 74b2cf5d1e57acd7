/*
 * Runs the jump scene without a window for half a second of simulated time, writes the report and
 * reads the JSON back. The checks use loose ranges rather than exact positions, so small layout
 * changes pass while a flipped y axis or a wrong scale does not.
 */
using System.Numerics;
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Scenes;

namespace Trampoline.Desktop.Tests;

/// <summary>The report beside a screenshot says where the game screen's buttons and the jumper are, in the picture's pixels.</summary>
public sealed class ScreenshotReportTests : IDisposable
{
    private readonly Engine engine = new();
    /// <summary>
    /// A fresh temporary directory for each test; only the path matters, because the report is
    /// found by adding ".json" to it.
    /// </summary>
    private readonly string shot = Path.Combine(Directory.CreateTempSubdirectory("report-test-").FullName, "jump.png");

    public ScreenshotReportTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        engine.Dispose();
        // Recursive, since the directory holds the written report by then.
        Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
    }

    [Fact]
    public void The_jump_scene_reports_its_buttons_top_left_first_and_the_jumper_inside_the_picture()
    {
        engine.Input.ScreenSize = new Vector2(1280f, 720f);
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(JumpScene.Name);
        for (var frame = 0; frame < 30; frame++)
        {
            engine.Tick(1d / 60d);
        }

        ScreenshotReport.Write(engine, shot, 1280, 720);

        using var report = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        // Building the dictionary also demands unique button names, as a duplicate key throws.
        var buttons = report.RootElement.GetProperty("buttons").EnumerateArray()
            .ToDictionary(b => b.GetProperty("name").GetString()!, b => b.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray());
        Assert.Contains("Reset", buttons.Keys);
        Assert.Contains("Help", buttons.Keys);

        // The PNG's rows run from the top: Reset sits at the top left, Help at the top right.
        var reset = buttons["Reset"];
        var help = buttons["Help"];
        Assert.InRange(reset[0], 0, 200);
        Assert.InRange(reset[1], 0, 100);
        Assert.InRange(help[0], 1000, 1280);
        Assert.InRange(help[1], 0, 100);

        var subject = report.RootElement.GetProperty("subject").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // The rectangle is read as left, top, width and height, so its right edge stays within the
        // picture when left is at most 1280 minus the width.
        Assert.InRange(subject[0], 0, 1280 - subject[2]);
        Assert.InRange(subject[1], 0, 720 - subject[3]);
        // The minimum height rules out an empty or collapsed rectangle, which would pass the two
        // checks above.
        Assert.InRange(subject[3], 40, 720);
    }
}
