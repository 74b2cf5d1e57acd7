/*
 * Checks that work is skipped while the UI rests and never skipped when it is needed. The
 * constructor builds a panel with three stacked children and runs it until it has settled; a test
 * then zeroes the pass counter, makes one change, runs frames and reads the counter. Results are
 * compared with a calculation from scratch: ForceUpdateCanvases for the layout, GetDrawList for
 * the cached list and Raycast for the pointer. Some tests also measure allocated bytes, since a
 * resting frame must allocate nothing.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

/// <summary>
/// The frame's layout and pointer raycasts run only after something that affects them changed, and what they
/// produce is what a full layout from scratch would give. Each engine keeps its own count of changes, so these
/// tests run beside any other.
/// </summary>
public class LayoutOnChangeTests : UiTest
{
    private readonly RectTransform panel;
    private readonly VerticalLayoutGroup group;
    private readonly Text label;
    private readonly RectTransform second;
    private readonly LayoutElement secondSize;
    private readonly LayoutPassCounter passes;

    public LayoutOnChangeTests()
    {
        panel = Element("panel", CanvasObject.transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(400, 600));
        group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group sets the heights of its children from their preferred heights; this is what
        // lets the "preferred height" change move anything.
        group.childControlHeight = true;
        group.spacing = 8;
        label = DefaultControls.CreateText(panel.transform, "label", "short", 20);
        second = Element("second", panel.transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        secondSize = second.gameObject.AddComponent<LayoutElement>();
        secondSize.preferredHeight = 50;
        Element("third", panel.transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 70))
            .gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        // Counts the layout passes of this canvas. The tests set it to zero themselves, because
        // the frames that follow already run passes for the new elements.
        passes = CanvasObject.AddComponent<LayoutPassCounter>();
        Frames(3);
    }

    /// <summary>
    /// Each name is a case in Apply. A name without a case would change nothing, and the test would
    /// then fail for want of a layout pass.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "text", "font size", "hidden child", "panel size", "padding", "spacing", "preferred height", "sibling order",
        "screen size", "scaler mode", "moved by its transform", "new child", "group disabled", "child alignment",
        "text measurer",
    ];

    [Fact]
    public void Layout_DoesNotRun_WhileNothingChanges()
    {
        passes.Count = 0;
        Frames(10);
        Assert.Equal(0, passes.Count);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Layout_AfterAChange_RunsWithinTheFrame_EqualsAFullLayout_AndThenRests(string change)
    {
        var before = Placements();
        passes.Count = 0;
        Apply(change);
        Frames(1);

        Assert.True(passes.Count > 0, $"no layout pass after '{change}'");
        var framed = Placements();
        // Guards the comparison below: a change that moved nothing would make the framed and the
        // full layout equal for no good reason.
        Assert.NotEqual(before, framed);
        // Lays everything out from scratch, so an element that the frame's layout forgot would now
        // move and differ from the recorded placements.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(Placements(), framed);

        // These frames let any work left by the forced layout finish before the count starts
        // again.
        Frames(2);
        passes.Count = 0;
        Frames(5);
        Assert.Equal(0, passes.Count);
    }

    [Fact]
    public void CachedDrawList_IsTheDrawList_KeptWithoutCostWhileNothingChanges_AndFollowsAChange()
    {
        var events = Engine.FindSystem<EventSystem>()!;
        var first = events.GetCachedDrawList();
        Assert.Equal(events.GetDrawList(), first);
        Assert.Contains(first, i => i.Graphic == label);
        Frames(3);

        // The count covers this thread alone, so tests running in parallel do not disturb it.
        // Nothing but the call may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = events.GetCachedDrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);

        label.gameObject.SetActive(false);
        // No frame has run since the label was hidden, so the getter itself has to notice that its
        // list is out of date.
        Assert.DoesNotContain(events.GetCachedDrawList(), i => i.Graphic == label);
    }

    [Fact]
    public void APaddingGivenToTheGroupLater_LaysOutAgainWhenItChanges()
    {
        var padding = new RectOffset();
        group.padding = padding;
        Frames(2);
        var before = Placements();
        passes.Count = 0;

        // This sets a value inside the RectOffset and does not touch the group's property, so the
        // news has to come from an object that the group received after it was set up.
        padding.top = 30;
        Frames(1);

        Assert.True(passes.Count > 0, "no layout pass after the padding changed");
        Assert.NotEqual(before, Placements());
    }

    /// <summary>What takes a widget away from under the mouse; a live widget hears its exit, a hidden or destroyed one gets no more events.</summary>
    public static TheoryData<string, bool> Disappearances => new()
    {
        { "moved away", true },
        { "not a raycast target", true },
        { "covered", true },
        { "group lets pointers through", true },
        { "hidden", false },
        { "disabled", false },
        { "destroyed", false },
    };

    /// <summary>
    /// The mouse stays still throughout, so a hit test run only on mouse movement would keep
    /// pointing at the old widget.
    /// </summary>
    [Theory]
    [MemberData(nameof(Disappearances))]
    public void RestingMouse_LeavesAWidgetThatGoesAwayUnderIt(string change, bool hearsExit)
    {
        var journal = new List<string>();
        var target = Hover("button", Vector2.Zero, 200, journal);
        var pointer = new Vector2(960, 540);
        Engine.Input.MouseMovedTo(pointer);
        Frames(2);
        Frames(5);
        Assert.Equal(["button.enter"], journal);

        switch (change)
        {
            case "moved away":
                target.rectTransform.anchoredPosition = new Vector2(500, 0);
                break;
            case "hidden":
                target.gameObject.SetActive(false);
                break;
            case "not a raycast target":
                target.raycastTarget = false;
                break;
            case "disabled":
                target.enabled = false;
                break;
            case "covered":
                // The cover is larger than the button and writes its own enter into the same
                // journal, which is why the last check looks for "button.exit" alone.
                Hover("cover", Vector2.Zero, 300, journal);
                break;
            case "group lets pointers through":
                CanvasObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "destroyed":
                Component.Destroy(target.gameObject);
                break;
        }

        Frames(2);
        var events = Engine.FindSystem<EventSystem>()!;
        var mouse = events.GetPointer(0)!;
        Assert.NotSame(target.gameObject, mouse.pointerCurrentRaycast.gameObject);
        Assert.NotSame(target.gameObject, mouse.pointerEnter);
        // Compares the hit kept by the pointer with a new raycast at the same place, so whatever
        // lies under the mouse now must have been found, not just the old target dropped.
        Assert.Same(events.Raycast(pointer).gameObject, mouse.pointerCurrentRaycast.gameObject);
        Assert.Equal(hearsExit, journal.Contains("button.exit"));
    }

    [Fact]
    public void RestingMouse_EntersAWidgetThatMovesUnderIt()
    {
        var journal = new List<string>();
        var target = Hover("button", new Vector2(500, 0), 200, journal);
        Engine.Input.MouseMovedTo(new Vector2(960, 540));
        Frames(3);
        Assert.Empty(journal);

        target.rectTransform.anchoredPosition = Vector2.Zero;
        Frames(1);
        Assert.Equal(["button.enter"], journal);
    }

    /// <summary>
    /// World panels are ordered by their distance to the camera. From z = -10 the first panel is 8
    /// away and the second 13; from z = 13 they are 15 and 10, so the order turns round although
    /// neither the UI nor the mouse has changed.
    /// </summary>
    [Fact]
    public void WorldPanels_FollowTheCamera_WithoutAnyUiChange()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Platform.Rendering.Camera>();
        var journal = new List<string>();
        foreach (var (name, z) in new[] { ("first", -2f), ("second", 3f) })
        {
            var panel = new GameObject(name);
            panel.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 400f);
            panel.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            panel.transform.position = new Vector3(0f, 0f, z);
            panel.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            Target($"{name}Button", panel.transform, Vector2.Zero, 300, journal);
        }

        var events = Engine.FindSystem<EventSystem>()!;
        var centre = new Vector2(960f, 540f);
        Engine.Input.MouseMovedTo(centre);
        Frames(2);
        Assert.Equal("firstButton", events.GetPointer(0)!.pointerCurrentRaycast.gameObject?.name);
        Assert.Equal("first", TopWorldPanel(events));

        // Round to the other side: the second panel is now the nearer one.
        cameraObject.transform.position = new Vector3(0f, 0f, 13f);
        // Half a turn about the vertical axis, so that the camera looks back at the panels from
        // its new side.
        cameraObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Frames(1);
        Assert.Equal("second", TopWorldPanel(events));
        Assert.Equal("secondButton", events.GetPointer(0)!.pointerCurrentRaycast.gameObject?.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestingFrames_AllocateNothing(bool withWorldPanel)
    {
        Hover("button", Vector2.Zero, 200, []);
        if (withWorldPanel)
        {
            // Its draw order and raycast follow the camera, so they are worked out every frame.
            var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
            cameraObject.transform.position = new Vector3(0f, 0f, -10f);
            cameraObject.AddComponent<Platform.Rendering.Camera>();
            var panel = new GameObject("world");
            panel.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 400f);
            panel.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            panel.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            panel.AddComponent<CanvasGroup>();
            Target("worldButton", panel.transform, Vector2.Zero, 300);
        }

        // Beside the screen button: over the world panel's button when there is one.
        Engine.Input.MouseMovedTo(new Vector2(960, 660));
        // The first frames may still lay out, fill caches and grow lists; they are run off before
        // the measurement.
        Frames(30);
        Assert.Equal(withWorldPanel ? "worldButton" : null, Engine.FindSystem<EventSystem>()!.GetPointer(0)!.pointerCurrentRaycast.gameObject?.name);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The list is in drawing order, so the last world-space item is the one on top. It throws if
    /// there is none.
    /// </summary>
    private static string TopWorldPanel(EventSystem events) =>
        events.GetDrawList().Last(i => i.Canvas.renderMode == RenderMode.WorldSpace).Canvas.name;

    private HoverGraphic Hover(string name, Vector2 position, float size, List<string> journal)
    {
        var rt = Element(name, CanvasObject.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size));
        var hover = rt.gameObject.AddComponent<HoverGraphic>();
        hover.Journal = journal;
        return hover;
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "text":
                // 156 characters do not fit on one line of a panel 400 wide, so the label grows in
                // height and pushes the children below it down.
                label.text = string.Concat(Enumerable.Repeat("a longer label that wraps ", 6));
                break;
            case "font size":
                label.fontSize = 40;
                break;
            case "hidden child":
                // The hidden child gives up its 50 of height and the spacing of 8, so the third
                // one moves up by 58.
                second.gameObject.SetActive(false);
                break;
            case "panel size":
                panel.sizeDelta = new Vector2(300, 600);
                break;
            case "padding":
                group.padding.top = 30;
                break;
            case "spacing":
                group.spacing = 20;
                break;
            case "preferred height":
                secondSize.preferredHeight = 90;
                break;
            case "sibling order":
                second.transform.SetSiblingIndex(0);
                break;
            case "screen size":
                Engine.Input.ScreenSize = new Vector2(1280, 720);
                break;
            case "scaler mode":
                var scaler = CanvasObject.GetComponent<CanvasScaler>()!;
                scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
                scaler.scaleFactor = 0.5f;
                break;
            case "moved by its transform":
                // Goes past anchoredPosition on purpose: a move made through the transform has to
                // be noticed as well.
                panel.transform.localPosition += new Vector3(25, 0, 0);
                break;
            case "new child":
                var added = new GameObject("added", panel.transform).AddComponent<RectTransform>();
                added.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
                added.transform.SetAsFirstSibling();
                break;
            case "group disabled":
                group.enabled = false;
                // With the group off, nothing overrides the child's own position, so this move
                // stays and gives the test a visible difference.
                second.anchoredPosition = new Vector2(10, 10);
                break;
            case "child alignment":
                group.childAlignment = TextAnchor.MiddleCenter;
                break;
            case "text measurer":
                // Replaces how text is measured without touching any widget, so the layout has to
                // notice a change in a system of the engine.
                Engine.GetSystem<TextMeasurement>().Measurer = new TallMeasurer();
                break;
        }
    }

    /// <summary>
    /// Gives a line three times the font size, so the label "short" at size 20 comes out 50 wide
    /// and 60 high.
    /// </summary>
    private sealed class TallMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, Font font, float fontSize, FontStyle style) => text.Length * fontSize * 0.5f;

        public float LineHeight(Font font, float fontSize) => fontSize * 3f;
    }

    /// <summary>Every element's world position and size, in hierarchy order.</summary>
    private List<(string, Vector3, Vector2)> Placements() =>
        CanvasObject.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Select(r => (r.name, r.transform.position, r.rect.size))
            .ToList();
}
