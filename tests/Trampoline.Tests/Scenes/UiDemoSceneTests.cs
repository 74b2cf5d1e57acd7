/*
 * Plays a recorded mouse script against the UI demo scene and follows its effects through the text
 * of the status line. The constructor sets the screen size and loads the scene. The test then
 * feeds the script and ticks the engine frame by frame, keeping every change of the text, and
 * finally splits those reports into widget uses, list positions and panel list positions.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>The UI demo used by the mouse as the scripted scenario does it, seen through its status line.</summary>
public sealed class UiDemoSceneTests : IDisposable
{
    private readonly Engine engine;

    public UiDemoSceneTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(UiDemoScene.Name));
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheMouseScenario_UsesEveryWidget()
    {
        var script = InputScript.Load(Scenario("ui-demo-mouse.txt"));
        var status = GameObject.Find("Status")!.GetComponent<Text>()!;
        var reports = new List<string>();
        // 390 frames are 6.5 seconds. The script is fed before the tick so that a frame handles
        // the input due at its own time.
        for (var frame = 1; frame <= 390; frame++)
        {
            script.Feed(engine, frame / 60d);
            engine.Tick(1d / 60d);
            // The text is stored when it differs from the last report, so a status that stays for
            // many frames counts once.
            if (reports.Count == 0 || reports[^1] != status.text)
            {
                reports.Add(status.text);
            }
        }

        // Each use shows in turn; the list reports its position while it moves.
        var uses = reports.Where(r => !r.Contains("ist at", StringComparison.Ordinal)).ToList();
        // The filter above looks for "ist at" without its first letter, so it drops both "List at"
        // and "Panel list at" reports.
        Assert.Equal(["Ready", "Button clicked (1)", "Toggle on", "Slider at 8", "Slider at 9", "Dropdown chose 2: Follow twists and flips", "Entry 4 clicked"], uses);
        // The slice skips the 8 characters of "List at " and leaves the number; the panel's longer
        // prefix takes 14.
        var listPositions = reports.Where(r => r.StartsWith("List at", StringComparison.Ordinal)).Select(r => float.Parse(r[8..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Contains(listPositions, p => p < 0.9f);
        Assert.Equal(1f, listPositions[^1]);

        // The panel's list in the 3D scene follows the drag through the camera, then the wheel.
        var panelPositions = reports.Where(r => r.StartsWith("Panel list at", StringComparison.Ordinal)).Select(r => float.Parse(r[14..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(panelPositions);
        Assert.InRange(panelPositions[^1], 0.05f, 0.95f);
        // The position may pause but never rise again, so the drag and the wheel must both move
        // the list the same way.
        Assert.True(panelPositions.Zip(panelPositions.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", panelPositions));
        Assert.True(script.IsFinished);
        Assert.Equal(2, GameObject.Find("Dropdown")!.GetComponent<Dropdown>()!.value);
        // Choosing an entry must also have removed the opened list.
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    private static string Scenario(string name) => Path.Combine(SourceTree.Scenarios, name);
}
