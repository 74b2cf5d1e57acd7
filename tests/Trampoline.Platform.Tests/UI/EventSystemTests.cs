/*
 * Checks which widget gets a pointer's events and in what order. Tests build widgets on a canvas,
 * feed presses, moves and lifts into the engine's input and run frames, in which the event system
 * finds the topmost hit and calls its handlers. The Target widgets write each event into a shared
 * journal, so one list shows both the receiver and the order. Positions are in screen pixels,
 * while widgets are placed relative to the canvas centre.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

public class EventSystemTests : UiTest
{
    /// <summary>
    /// The middle of a 1920 by 1080 screen, where a widget placed at zero lies.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void Click_ReachesOnlyTheTopmostWidget()
    {
        var journal = new List<string>();
        Target("back", CanvasObject.transform, Vector2.Zero, 300, journal);
        Target("front", CanvasObject.transform, Vector2.Zero, 100, journal);

        Press(0, Centre);
        Lift(0, Centre);

        Assert.Equal(["front.down", "front.up", "front.click"], journal);

        journal.Clear();
        // 120 pixels to the side is outside the front widget, which reaches 50 from the centre,
        // but inside the back one, which reaches 150.
        Press(1, Centre + new Vector2(120, 0));
        Lift(1, Centre + new Vector2(120, 0));
        Assert.Equal(["back.down", "back.up", "back.click"], journal);
    }

    /// <summary>
    /// The label is on top and takes the hit, but it has no handlers, so the events climb the
    /// hierarchy to the first object that has them.
    /// </summary>
    [Fact]
    public void Click_GoesToAParentThatHandlesIt_WhenTheHitChildDoesNot()
    {
        var journal = new List<string>();
        var parent = Target("parent", CanvasObject.transform, Vector2.Zero, 300, journal);
        var label = Element("label", parent.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        label.gameObject.AddComponent<PlainGraphic>();

        Press(0, Centre);
        Lift(0, Centre);
        Assert.Equal(["parent.down", "parent.up", "parent.click"], journal);
    }

    /// <summary>
    /// Switching raycastTarget off takes the front widget out of the hit test, so the one behind it
    /// is found although it is covered.
    /// </summary>
    [Fact]
    public void NonRaycastTarget_LetsThePointerThrough()
    {
        var journal = new List<string>();
        Target("back", CanvasObject.transform, Vector2.Zero, 300, journal);
        Target("front", CanvasObject.transform, Vector2.Zero, 100, journal).raycastTarget = false;

        Press(0, Centre);
        Assert.Equal(["back.down"], journal);
    }

    [Fact]
    public void Drag_ReportsDeltasSinceTheLastEvent_AndKeepsThePointerOutsideTheWidget()
    {
        var journal = new List<string>();
        var target = Target("knob", CanvasObject.transform, Vector2.Zero, 100, journal);
        var other = Target("other", CanvasObject.transform, new Vector2(400, 0), 200, journal);

        Press(3, Centre);
        MoveTo(3, Centre + new Vector2(4, 0));     // below the drag threshold: nothing yet
        MoveTo(3, Centre + new Vector2(20, 5));    // begins the drag
        MoveTo(3, Centre + new Vector2(420, 5));   // over the other widget
        // The lift also moves the pointer, by (0, -20), and that movement is reported as a last
        // drag before the up.
        Lift(3, Centre + new Vector2(420, -15));

        Assert.Equal(["knob.down", "knob.beginDrag", "knob.drag", "knob.drag", "knob.drag", "knob.up", "knob.endDrag"], journal);
        // The first delta is (20, 5), counted from the press and not from the unreported move to
        // (4, 0), so the movement below the threshold is not lost. The deltas add up to the whole
        // way from press to lift.
        Assert.Equal([new Vector2(20, 5), new Vector2(400, 0), new Vector2(0, -20)], target.DragDeltas);
        Assert.Empty(other.DragDeltas);
    }

    /// <summary>
    /// At 960 by 540 the screen has half the size in each direction, yet a move of 30 pixels must
    /// still be reported as 30 and not be converted into canvas units.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(960f, 540f)]
    public void DragDeltas_AreScreenPixels_WhateverTheCanvasScale(float width, float height)
    {
        SetScreen(width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        var target = Target("knob", CanvasObject.transform, Vector2.Zero, 200);

        Press(2, centre);
        MoveTo(2, centre + new Vector2(30, 0));
        MoveTo(2, centre + new Vector2(30, -12));
        Lift(2, centre + new Vector2(30, -12));

        Assert.Equal([new Vector2(30, 0), new Vector2(0, -12)], target.DragDeltas);
    }

    [Fact]
    public void MouseAndTouchZeroTogether_AreOnePointer()
    {
        // The desktop reports the left button both as the mouse and as touch 0.
        var journal = new List<string>();
        Target("button", CanvasObject.transform, Vector2.Zero, 100, journal);
        Engine.Input.MouseMovedTo(Centre);
        Engine.Input.MouseButtonDown(0);
        Engine.Input.TouchBegan(0, Centre);
        Frames(1);
        Engine.Input.MouseButtonUp(0);
        Engine.Input.TouchEnded(0, Centre);
        Frames(1);

        Assert.Equal(["button.down", "button.up", "button.click"], journal);
        // The input too lists a single touch with finger 0, not one for the mouse and another for
        // the touch.
        Assert.Equal(0, Assert.Single(Engine.Input.Touches).fingerId);
    }

    /// <summary>
    /// The release is 250 pixels outside the button. The pressed widget still gets its up, so it
    /// can leave its pressed look, but a click needs the release to be over it as well.
    /// </summary>
    [Fact]
    public void DraggingAwayAndReleasingElsewhere_IsNoClick()
    {
        var journal = new List<string>();
        Target("button", CanvasObject.transform, Vector2.Zero, 100, journal);
        Press(0, Centre);
        MoveTo(0, Centre + new Vector2(300, 0));
        Lift(0, Centre + new Vector2(300, 0));
        Assert.DoesNotContain("button.click", journal);
        Assert.Contains("button.up", journal);
    }

    [Fact]
    public void DestroyedWidget_GetsNoFurtherEvents()
    {
        var journal = new List<string>();
        var target = Target("doomed", CanvasObject.transform, Vector2.Zero, 100, journal);
        // The second component sits on the same object, so one press both writes the journal and
        // destroys the widget. The rest of that gesture, and a new press by another finger, must
        // find nothing.
        target.gameObject.AddComponent<DestroyOnPress>();
        Press(0, Centre);
        MoveTo(0, Centre + new Vector2(50, 0));
        Lift(0, Centre + new Vector2(50, 0));
        Press(1, Centre);
        Lift(1, Centre);

        Assert.Equal(["doomed.down"], journal);
        Assert.Empty(Errors);
    }

    [Fact]
    public void HiddenWidget_GetsNoEvents()
    {
        var journal = new List<string>();
        var target = Target("hidden", CanvasObject.transform, Vector2.Zero, 100, journal);
        target.gameObject.SetActive(false);
        Press(0, Centre);
        Lift(0, Centre);
        Assert.Empty(journal);
    }

    [Fact]
    public void Mouse_IsFingerZero_AndAClickWithinOneFrameCounts()
    {
        var journal = new List<string>();
        Target("button", CanvasObject.transform, Vector2.Zero, 100, journal);
        Engine.Input.MouseMovedTo(Centre);
        // Down and up both arrive before the frame runs. Looking only at the button's state at the
        // time of the frame would miss the click.
        Engine.Input.MouseButtonDown(0);
        Engine.Input.MouseButtonUp(0);
        Frames(1);
        Assert.Equal(["button.down", "button.up", "button.click"], journal);

        journal.Clear();
        Engine.Input.MouseButtonDown(0);
        Frames(1);
        Engine.Input.MouseMovedTo(Centre + new Vector2(30, 0));
        Frames(1);
        Engine.Input.MouseButtonUp(0);
        Frames(1);
        // Released over the widget that took both the press and the drag: that is still a click.
        Assert.Equal(["button.down", "button.beginDrag", "button.drag", "button.up", "button.click", "button.endDrag"], journal);
    }

    [Fact]
    public void Wheel_ScrollsTheWidgetUnderTheMouse()
    {
        var journal = new List<string>();
        Target("list", CanvasObject.transform, Vector2.Zero, 100, journal);
        Engine.Input.MouseMovedTo(Centre);
        Engine.Input.Scrolled(2);
        Frames(1);
        // The mouse is now in a corner of the screen, away from the list, so the second scroll
        // reaches nobody.
        Engine.Input.MouseMovedTo(Vector2.Zero);
        Engine.Input.Scrolled(1);
        Frames(1);
        Assert.Equal(["list.scroll 2"], journal);
    }

    /// <summary>
    /// The event system reads touches without using them up, so code that polls the input still
    /// sees finger 5 after a widget has taken the press.
    /// </summary>
    [Fact]
    public void RawTouches_StayInTheInput_WhileWidgetsGetEvents()
    {
        var journal = new List<string>();
        Target("pad", CanvasObject.transform, Vector2.Zero, 100, journal);
        Engine.Input.TouchBegan(5, Centre);
        Frames(1);
        Assert.Equal(5, Assert.Single(Engine.Input.Touches).fingerId);
        Assert.Equal(["pad.down"], journal);
    }

    [Fact]
    public void HigherSortingOrderCanvas_IsOnTop()
    {
        var journal = new List<string>();
        var overlayObject = new GameObject("Overlay");
        var overlay = overlayObject.AddComponent<Canvas>();
        overlayObject.AddComponent<CanvasScaler>();
        // The order outranks creation: "underneath" is made later and lies at the same place, but
        // the popup's canvas is still hit first.
        overlay.sortingOrder = 5;
        Target("popup", overlayObject.transform, Vector2.Zero, 100, journal);
        Target("underneath", CanvasObject.transform, Vector2.Zero, 100, journal);

        Press(0, Centre);
        Assert.Equal(["popup.down"], journal);
    }

    [Fact]
    public void MaskedChild_IsNotHitOutsideTheMask()
    {
        var journal = new List<string>();
        var viewport = Element("viewport", CanvasObject.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The item reaches from 10 to 110 above the centre and the mask ends at 50. The press at
        // 90 is on the item but cut off by the mask; the one at 40 is inside both.
        Target("item", viewport.transform, new Vector2(0, 60), 100, journal);

        Press(0, Centre + new Vector2(0, 90));
        Lift(0, Centre + new Vector2(0, 90));
        Press(1, Centre + new Vector2(0, 40));
        Assert.Equal(["item.down"], journal);
    }

    /// <summary>Destroys its object when pressed (a pop-up closing itself).</summary>
    private sealed class DestroyOnPress : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => GameObject.Destroy(gameObject);
    }

    /// <summary>A raycast target with no handlers.</summary>
    private sealed class PlainGraphic : Graphic
    {
    }
}
