/*
 * Drives sliders, dropdowns, buttons, toggles, scroll views and images from DefaultControls and
 * checks their values, events and geometry. Tests either set properties directly or send touches
 * through the base class, and record listener calls in a list or counter. Layout has to be current
 * before a rectangle is read or a point pressed, hence the Frames(1) or Canvas.ForceUpdateCanvases
 * calls after building. Positions are points on a 1920 x 1080 screen, where one canvas unit is one
 * pixel. The scrolling tests share ListOf, which stacks entries in a view 300 units high.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

public class WidgetTests : UiTest
{
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void Slider_SetWithoutNotify_FiresNothing_ASetFiresOnce()
    {
        var slider = DefaultControls.CreateSlider(CanvasObject.transform, "slider", new Vector2(400, 40), 0, 10, 2);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.SetValueWithoutNotify(7);
        Assert.Empty(heard);
        Assert.Equal(7, slider.value);

        slider.value = 3;
        // The second assignment changes nothing, so the listener hears 3 once.
        slider.value = 3;
        Assert.Equal([3f], heard);
    }

    /// <summary>
    /// The range is 2 to 10 and the slider starts at 6. Input outside it lands on the nearer end,
    /// whole numbers round 4.6 to 5, and NaN ends at the minimum 2 rather than staying at 6.
    /// </summary>
    [Theory]
    [InlineData(-5f, false, 2f)]
    [InlineData(25f, false, 10f)]
    [InlineData(4.4f, false, 4.4f)]
    [InlineData(4.6f, true, 5f)]
    [InlineData(float.NaN, false, 2f)]
    public void Slider_ClampsToItsRange(float input, bool whole, float expected)
    {
        var slider = DefaultControls.CreateSlider(CanvasObject.transform, "slider", new Vector2(400, 40), 2, 10, 6);
        slider.wholeNumbers = whole;
        slider.value = input;
        Near(expected, slider.value);
    }

    [Fact]
    public void Slider_NarrowingTheRange_ClampsTheValue()
    {
        var slider = DefaultControls.CreateSlider(CanvasObject.transform, "slider", new Vector2(400, 40), 0, 100, 80);
        // 80 no longer fits once the maximum is 50, so the value drops to 50 without being set.
        slider.maxValue = 50;
        Assert.Equal(50, slider.value);
    }

    [Fact]
    public void Slider_FollowsThePointer_AndPlacesItsHandle()
    {
        var slider = DefaultControls.CreateSlider(CanvasObject.transform, "slider", new Vector2(440, 40), 0, 1, 0);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        Frames(1);

        // The handle area spans 400 units centred on the screen: x 760..1160.
        Press(0, new Vector2(860, 540));
        // 100 units into the 400-unit area gives 0.25; 1060 below is 300 units in and gives 0.75.
        Near(0.25f, slider.value, 0.01f);
        MoveTo(0, new Vector2(1060, 545));
        Near(0.75f, slider.value, 0.01f);
        MoveTo(0, new Vector2(1900, 545));
        Assert.Equal(1f, slider.value);
        Lift(0, new Vector2(1900, 545));
        // The press and the two moves changed the value; the lift at the same point did not, so
        // there is no fourth event.
        Assert.Equal(3, heard.Count);
        Near(1160, slider.handleRect!.transform.position.X, 0.01f);
    }

    [Fact]
    public void Dropdown_SetWithoutNotify_FiresNothing_ASetFiresOnce_AndClamps()
    {
        var dropdown = DefaultControls.CreateDropdown(CanvasObject.transform, "dd", new Vector2(300, 60), ["Off", "Twists", "Twists and flips"]);
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(heard.Add);

        dropdown.SetValueWithoutNotify(2);
        Assert.Empty(heard);
        Assert.Equal("Twists and flips", dropdown.captionText!.text);

        dropdown.value = 1;
        dropdown.value = 1;
        Assert.Equal([1], heard);

        // Three options allow indices 0 to 2: -1 becomes 0 and 9 becomes 2, and neither correction
        // is announced.
        dropdown.SetValueWithoutNotify(-1);
        Assert.Equal(0, dropdown.value);
        dropdown.SetValueWithoutNotify(9);
        Assert.Equal(2, dropdown.value);
        Assert.Equal([1], heard);
    }

    [Fact]
    public void Dropdown_OpensAList_AndAClickOnAnEntryChoosesIt()
    {
        var dropdown = DefaultControls.CreateDropdown(CanvasObject.transform, "dd", new Vector2(300, 60), ["A", "B", "C"]);
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(heard.Add);
        Frames(1);

        Press(0, Centre);
        Lift(0, Centre);
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.ListItems;
        Assert.Equal(3, items.Length);

        // The list opens below the dropdown: entry "C" is the third 60-unit row under it.
        var third = items[2].rectTransform.GetWorldRect().center;
        // Half the dropdown's height is 30, the gap 2, and two and a half rows of 60 make 150, so
        // the entry's centre is at 540 - 182 = 358.
        Near(Centre.Y - 30 - 2 - 150, third.Y, 0.5f);
        Press(0, third);
        Lift(0, third);
        Frames(1);

        Assert.Equal([2], heard);
        Assert.Equal("C", dropdown.captionText!.text);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Dropdown_ClickOutsideTheList_ClosesItWithoutAChoice()
    {
        var dropdown = DefaultControls.CreateDropdown(CanvasObject.transform, "dd", new Vector2(300, 60), ["A", "B"]);
        // Lies under the point of the outside click, so its empty journal shows that the click
        // closed the list and went no further.
        var behind = Target("behind", CanvasObject.transform, new Vector2(-600, 0), 200);
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(heard.Add);
        Frames(1);
        Press(0, Centre);
        Lift(0, Centre);

        Press(0, Centre - new Vector2(600, 0));
        Lift(0, Centre - new Vector2(600, 0));
        Frames(1);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(heard);
        Assert.Empty(behind.Journal);
    }

    [Fact]
    public void Button_ClickCallsListeners_RemoveAllStopsThem_AndPressTints()
    {
        var button = DefaultControls.CreateButton(CanvasObject.transform, "ok", "Ok", new Vector2(200, 80));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frames(1);

        Press(0, Centre);
        Assert.Equal(button.colors.pressedColor, button.targetGraphic!.stateTint);
        // The tint multiplies the base colour for drawing while color itself stays unchanged, as
        // the check after the lift shows.
        Assert.Equal(DefaultControls.ButtonColor * button.colors.pressedColor, button.targetGraphic.drawColor);
        Lift(0, Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(DefaultControls.ButtonColor, button.targetGraphic.color);

        button.onClick.RemoveAllListeners();
        Press(0, Centre);
        Lift(0, Centre);
        Assert.Equal(1, clicks);

        button.interactable = false;
        // A listener is attached again so that the unchanged count is due to interactable being
        // false and not to a missing listener.
        button.onClick.AddListener(() => clicks++);
        Press(0, Centre);
        Lift(0, Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CopiedButton_HasItsOwnListeners()
    {
        var template = DefaultControls.CreateButton(CanvasObject.transform, "template", "x", new Vector2(100, 50));
        var calls = new List<string>();
        template.onClick.AddListener(() => calls.Add("template"));
        var copy = GameObject.Instantiate(template.gameObject, CanvasObject.transform).GetComponent<Button>()!;
        // Clearing the copy must leave the template's listener in place; with a shared event the
        // calls would read copy, copy.
        copy.onClick.RemoveAllListeners();
        copy.onClick.AddListener(() => calls.Add("copy"));

        template.onClick.Invoke();
        copy.onClick.Invoke();
        Assert.Equal(["template", "copy"], calls);
    }

    [Fact]
    public void ListenerThatThrows_IsLogged_AndTheOthersStillRun()
    {
        var button = DefaultControls.CreateButton(CanvasObject.transform, "b", "b", new Vector2(100, 50));
        var ran = false;
        // Added first, so the second listener runs only if the exception does not end the
        // invocation.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => ran = true);
        button.onClick.Invoke();
        Assert.True(ran);
        Assert.Contains(Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Toggle_ClickFlips_SetWithoutNotifyIsSilent_AndTheMarkFollows()
    {
        var toggle = DefaultControls.CreateToggle(CanvasObject.transform, "invert", "Invert view", new Vector2(300, 50), isOn: false);
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);
        Frames(1);

        var box = toggle.transform.Find("Background")!.GetComponent<RectTransform>()!.GetWorldRect().center;
        Press(0, box);
        Lift(0, box);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic!.enabled);

        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.graphic.enabled);
        Assert.Equal([true], heard);
    }

    /// <summary>
    /// Builds a scroll view 400 wide and 300 high with stacked entries; the forced update sizes the
    /// content, so callers can measure at once. Ten entries of 100 make the content 1000 high,
    /// which leaves 700 to scroll.
    /// </summary>
    private ScrollRect ListOf(int entries, float entryHeight, out RectTransform content)
    {
        var scroll = DefaultControls.CreateScrollView(CanvasObject.transform, "ScrollView", new Vector2(400, 300));
        content = scroll.content!;
        for (var i = 0; i < entries; i++)
        {
            var entry = DefaultControls.CreateButton(content.transform, $"entry{i}", $"Entry {i}", new Vector2(100, entryHeight));
            _ = entry;
        }

        Canvas.ForceUpdateCanvases();
        return scroll;
    }

    [Fact]
    public void ScrollPositionOne_ShowsTheTop_AndZeroTheBottom()
    {
        var scroll = ListOf(10, 100, out var content);
        var viewport = scroll.viewport!.GetWorldRect();

        scroll.verticalNormalizedPosition = 0f;
        Canvas.ForceUpdateCanvases();
        Near(viewport.yMin, content.GetWorldRect().yMin, 0.01f);

        scroll.verticalNormalizedPosition = 1f;
        Canvas.ForceUpdateCanvases();
        Near(viewport.yMax, content.GetWorldRect().yMax, 0.01f);
        Near(1f, scroll.verticalNormalizedPosition);
        Near(1f, scroll.verticalScrollbar!.value);
        // The bar's handle takes the visible share of the content, 300 of 1000.
        Near(300f / 1000f, scroll.verticalScrollbar.size);
        Near(viewport.yMax, content.transform.Find("entry0")!.GetComponent<RectTransform>()!.GetWorldRect().yMax, 0.01f);
    }

    [Fact]
    public void ScrollView_DragAndWheelMoveTheContent_WithinItsLimits()
    {
        var scroll = ListOf(10, 100, out var content);
        // With inertia the content could coast on after the lift and miss the exact positions
        // below.
        scroll.inertia = false;
        Frames(1);
        var top = content.GetWorldRect().yMax;

        // Dragging up shows entries further down; the press on an entry is no click.
        var clicks = 0;
        content.transform.Find("entry1")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        // The view's top is 150 above the centre, so the press falls on entry1, which spans 100 to
        // 200 below the top.
        Press(0, Centre);
        MoveTo(0, Centre + new Vector2(0, 50));
        MoveTo(0, Centre + new Vector2(0, 250));
        Lift(0, Centre + new Vector2(0, 250));
        // The content moves by the whole finger distance from the press, 250, even though the
        // finger ends outside the view.
        Near(top + 250, content.GetWorldRect().yMax, 0.01f);
        Assert.Equal(0, clicks);

        // One notch toward the user scrolls 40 units further down; far beyond the end stops at the bottom.
        Engine.Input.MouseMovedTo(Centre);
        Engine.Input.Scrolled(-1);
        Frames(1);
        Near(top + 290, content.GetWorldRect().yMax, 0.01f);
        // A hundred notches would be 4000 units, but only 700 - 290 = 410 are left, so the content
        // stops at the bottom.
        Engine.Input.Scrolled(-100);
        Frames(1);
        Near(0f, scroll.verticalNormalizedPosition);
        Engine.Input.Scrolled(100);
        Frames(1);
        Near(1f, scroll.verticalNormalizedPosition);
    }

    /// <summary>
    /// Both cases drag 60 units in five frames of 12 and lift at the last point. With no resting
    /// frames the finger's speed carries the content on; after 12 frames at rest it must stay where
    /// it was released, to within half a unit.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(12, false)]
    public void ReleasedDrag_CoastsOnlyWhenTheFingerWasStillMoving(int restingFrames, bool coasts)
    {
        var scroll = ListOf(10, 100, out var content);
        Frames(1);
        Press(0, Centre);
        for (var i = 1; i <= 5; i++)
        {
            MoveTo(0, Centre + new Vector2(0, 12 * i));
        }

        Frames(restingFrames);
        Lift(0, Centre + new Vector2(0, 60));
        var atRelease = content.GetWorldRect().yMax;
        Frames(30);

        var coasted = content.GetWorldRect().yMax - atRelease;
        if (coasts)
        {
            Assert.True(coasted > 20f, $"coasted only {coasted}");
        }
        else
        {
            Near(0f, coasted, 0.5f);
        }

        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void EntriesAppendedMidFrame_AreLaidOutByAForcedUpdate()
    {
        var scroll = ListOf(2, 100, out var content);
        Frames(1);
        for (var i = 2; i < 10; i++)
        {
            DefaultControls.CreateButton(content.transform, $"entry{i}", $"Entry {i}", new Vector2(100, 100));
        }

        // The new entries get their places here and not at the next frame, so the scroll position
        // set afterwards works with the full height of 1000.
        Canvas.ForceUpdateCanvases();
        scroll.verticalNormalizedPosition = 1f;

        Near(1000f, content.rect.height, 0.01f);
        var top = scroll.viewport!.GetWorldRect().yMax;
        Near(top, content.transform.Find("entry0")!.GetComponent<RectTransform>()!.GetWorldRect().yMax, 0.01f);
        Near(top - 900f, content.transform.Find("entry9")!.GetComponent<RectTransform>()!.GetWorldRect().yMax, 0.01f);
        Near(300f / 1000f, scroll.verticalScrollbar!.size);
    }

    [Fact]
    public void ShortContent_StaysAtTheTop()
    {
        // Two entries fill 200 of the 300 units, so there is nothing to scroll and position 0 does
        // not pull the content to the bottom.
        var scroll = ListOf(2, 100, out var content);
        scroll.verticalNormalizedPosition = 0f;
        Canvas.ForceUpdateCanvases();
        Near(scroll.viewport!.GetWorldRect().yMax, content.GetWorldRect().yMax, 0.01f);
    }

    [Fact]
    public void Scrollbar_DragMovesTheList()
    {
        var scroll = ListOf(10, 100, out _);
        Frames(1);
        var bar = scroll.verticalScrollbar!;
        var handle = bar.handleRect!.GetWorldRect();
        var track = bar.GetComponent<RectTransform>()!.GetWorldRect();
        Press(0, handle.center);
        // The finger goes 100 below the track, so the value must stop at 0.
        MoveTo(0, new Vector2(handle.center.X, track.yMin - 100));
        Lift(0, new Vector2(handle.center.X, track.yMin - 100));
        Near(0f, scroll.verticalNormalizedPosition);
        Near(0f, bar.value);
    }

    [Fact]
    public void Image_RadialFill_CoversTheFilledAngle()
    {
        var image = DefaultControls.CreateImage(CanvasObject.transform, "pie", new Vector2(100, 100), Color.white);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        // With Radial360, origin 2 starts the fill at the top, as the second fan point shows.
        image.fillOrigin = 2;
        image.fillAmount = 0.25f;

        var fan = image.GetFillFan();
        Near(Vector2.Zero, fan[0].Position);
        Near(new Vector2(0, 50), fan[1].Position);       // starts at the top
        Near(new Vector2(50, 0), fan[^1].Position);      // a quarter clockwise: the right
        // The first point is the centre; the others must stay in the upper right quarter, so a
        // fill that ran the wrong way would fail.
        Assert.All(fan.Skip(1), p => Assert.True(p.Position.X >= -0.01f && p.Position.Y >= -0.01f));

        image.fillAmount = 0f;
        Assert.Empty(image.GetFillFan());
        image.fillAmount = 3f;
        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void Image_PreserveAspect_FitsTheSpriteInside()
    {
        var image = DefaultControls.CreateImage(CanvasObject.transform, "photo", new Vector2(200, 100), Color.white);
        image.sprite = Sprite.Create(new Texture2D(400, 400));
        image.preserveAspect = true;
        var drawn = image.GetDrawRect();
        // The height is the limit for a square sprite in a 200 x 100 rectangle: 400 x 400 shrinks
        // to 100 x 100, and a lower left corner at (-50, -50) keeps it centred.
        Near(new Vector2(100, 100), drawn.size);
        Near(new Vector2(-50, -50), drawn.position);
    }
}
