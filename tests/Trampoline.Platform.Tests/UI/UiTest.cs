/*
 * Gives UI tests a ready canvas, builders for elements placed on it, and simulated fingers. The
 * constructor sets the screen size before it creates the canvas, and a later change goes through
 * SetScreen, which lays out again at once. Press, MoveTo and Lift each hand a touch to the
 * engine's input and then run one frame, so a test can assert on the result straight after the
 * call.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

/// <summary>An engine with a screen-space canvas scaled from 1920 x 1080 by height.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Engine.Input.ScreenSize = new Vector2(1920, 1080);
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
    }

    protected GameObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    protected void SetScreen(float width, float height)
    {
        Engine.Input.ScreenSize = new Vector2(width, height);
        Canvas.ForceUpdateCanvases();
    }

    protected static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A centred square target of the given size at a canvas position from the centre.</summary>
    protected TargetGraphic Target(string name, Transform parent, Vector2 position, float size, List<string>? journal = null)
    {
        // Anchors and pivot are all at 0.5, so position runs from the parent's centre to the
        // target's centre and sizeDelta is the full size.
        var rt = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size));
        var target = rt.gameObject.AddComponent<TargetGraphic>();
        // Targets given the same list record into it in the order of events; without one, a target
        // gets its own empty list.
        target.Journal = journal ?? [];
        return target;
    }

    protected void Press(int finger, Vector2 at)
    {
        Engine.Input.TouchBegan(finger, at);
        Frames(1);
    }

    protected void MoveTo(int finger, Vector2 at)
    {
        Engine.Input.TouchMoved(finger, at);
        Frames(1);
    }

    protected void Lift(int finger, Vector2 at)
    {
        Engine.Input.TouchEnded(finger, at);
        Frames(1);
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        // A NaN distance fails too, as the comparison is then false.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
