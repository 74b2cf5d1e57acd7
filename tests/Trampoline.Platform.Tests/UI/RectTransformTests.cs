/*
 * Checks where canvas elements end up on the screen, using the canvas and engine inherited from
 * UiTest. A test places elements with anchors, pivot, anchored position and size, lets a layout
 * pass run (a forced canvas update, a frame or a layout rebuild), then compares the results with
 * sums worked out by hand. Anchored positions and sizes are in canvas units, world rectangles in
 * screen pixels, and the factor between them is the screen height divided by 1080. Other tests go
 * the opposite way, from a written transform or a screen point back to layout values.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

public class RectTransformTests : UiTest
{
    /// <summary>
    /// The square screen has another aspect ratio: its scale is about 0.926, so the canvas is 1080
    /// units wide there instead of 1920.
    /// </summary>
    public static TheoryData<float, float> Screens => new() { { 1920f, 1080f }, { 1280f, 720f }, { 1000f, 1000f } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TopRightAnchoredElement_KeepsItsMarginsInCanvasUnits(float width, float height)
    {
        SetScreen(width, height);
        // Only the height sets the scale. At 1280 x 720 it is 2/3, so the 20 unit margin is 13.33
        // pixels and the right edge lies at 1266.67.
        var scale = height / 1080f;
        var rt = Element("corner", CanvasObject.transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
        Canvas.ForceUpdateCanvases();

        var world = rt.GetWorldRect();
        Near(width - 20 * scale, world.xMax, 0.01f);
        Near(height - 30 * scale, world.yMax, 0.01f);
        Near(200 * scale, world.width, 0.01f);
        Near(100 * scale, world.height, 0.01f);
        // With the pivot at (1, 1) the transform's position is the top-right corner itself, so it
        // must match the rectangle's maximum.
        Near(new Vector2(width - 20 * scale, height - 30 * scale), new Vector2(rt.transform.position.X, rt.transform.position.Y), 0.01f);
        Near(scale, rt.transform.lossyScale.X);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void StretchedElement_FollowsTheScreen_AndNestedPivotPlacesChild(float width, float height)
    {
        SetScreen(width, height);
        var scale = height / 1080f;
        // On stretched anchors the size is added to the anchored span: full width minus 100, and
        // half of 1080 minus 40, which is 500. The centred pivot splits the reduction evenly,
        // leaving 50 units at the left and 20 at the bottom.
        var panel = Element("panel", CanvasObject.transform, new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-100, -40));
        var child = Element("child", panel.transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10, -10), new Vector2(50, 20));
        Canvas.ForceUpdateCanvases();

        // Back from pixels to canvas units: the 1000 x 1000 screen gives 1080, hence a panel 980
        // wide.
        var canvasWidth = width / scale;
        Near(canvasWidth - 100, panel.rect.width, 0.01f);
        Near(540 - 40, panel.rect.height, 0.01f);
        var panelWorld = panel.GetWorldRect();
        Near(50 * scale, panelWorld.xMin, 0.01f);
        Near(20 * scale, panelWorld.yMin, 0.01f);

        // The child's pivot (its top-left corner) sits 10 units in from the panel's top-left corner.
        var childWorld = child.GetWorldRect();
        Near(panelWorld.xMin + 10 * scale, childWorld.xMin, 0.01f);
        Near(panelWorld.yMax - 10 * scale, childWorld.yMax, 0.01f);
        Near(new Vector2(50, 20), child.rect.size);
        // The local rectangle is measured from the pivot. With the pivot at the top left it spans
        // y from -20 to 0.
        Near(new Vector2(0, -20), child.rect.position);
    }

    [Fact]
    public void ScreenResize_MovesElementsOnTheNextFrame()
    {
        var rt = Element("bottomLeft", CanvasObject.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(10, 10));
        Frames(1);
        Near(new Vector2(100, 100), new Vector2(rt.transform.position.X, rt.transform.position.Y));

        // Halving the height takes the scale from 1 to 0.5, so 100 units become 50 pixels. Nothing
        // on the element is touched; the next frame alone has to move it.
        Engine.Input.ScreenSize = new Vector2(960, 540);
        Frames(1);
        Near(new Vector2(50, 50), new Vector2(rt.transform.position.X, rt.transform.position.Y));
    }

    [Fact]
    public void WritingLocalPosition_MovesTheAnchoredPosition()
    {
        var parent = Element("pad", CanvasObject.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(300, 0), new Vector2(400, 400));
        var stick = Element("Stick", parent.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(80, 40), new Vector2(50, 50));

        // Anchors and pivots are all centred, so local zero means an anchored position of zero in
        // place of (80, 40).
        stick.transform.localPosition = Vector3.Zero;
        // Read before a layout pass, so the write must already show in the anchored position. If
        // it did not, the update below would place the stick from its old offset again.
        Near(Vector2.Zero, stick.anchoredPosition);
        Canvas.ForceUpdateCanvases();
        Near(Vector3.Zero.AsVector2(), stick.transform.localPosition.AsVector2());
        Near(parent.transform.position.AsVector2(), stick.transform.position.AsVector2());
    }

    [Fact]
    public void WidgetPutAtAScreenPointWithDepth_StaysThere_AndIsHitThere()
    {
        // A label kept over a scene object: its world position is a screen point, its z the distance.
        SetScreen(1280, 720);
        var tag = Element("tag", CanvasObject.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 30));
        var journal = new List<string>();
        tag.gameObject.AddComponent<TargetGraphic>().Journal = journal;

        // The anchors would put the tag at the canvas centre, (640, 360) on this screen. The
        // frames that follow run layout, so the point survives only if the anchored position took
        // over the write.
        tag.transform.position = new Vector3(200f, 500f, 12.5f);
        Frames(2);

        Near(new Vector2(200f, 500f), tag.transform.position.AsVector2(), 0.01f);
        Near(12.5f, tag.transform.position.Z, 0.01f);
        // The tag is 60 x 30 pixels at two thirds scale, so 40 x 20 around (200, 500). The press,
        // 15 right and 5 up, falls inside it despite the depth of 12.5.
        Press(0, new Vector2(215f, 505f));
        Assert.Equal(["tag.down"], journal);
    }

    [Theory]
    [InlineData(1920f, 1080f, 1f)]
    [InlineData(960f, 540f, 0.5f)]
    [InlineData(3840f, 1080f, 1f)]
    [InlineData(1280f, 1440f, 4f / 3f)]
    public void Scaler_MatchesTheHeight(float width, float height, float expected)
    {
        // Width has no say in the factor: 3840 x 1080 stays at 1 with a canvas 3840 units wide,
        // while 1280 x 1440 gives 4/3 and a canvas of 960 x 1080.
        SetScreen(width, height);
        Near(expected, Canvas.scaleFactor);
        Near(new Vector2(width, height) / expected, Canvas.rectTransform.rect.size, 0.01f);
    }

    [Fact]
    public void ScreenPointToLocalPoint_UndoesCanvasScale_OwnScale_AndRotation()
    {
        SetScreen(960, 540);
        var rt = Element("pad", CanvasObject.transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(400, 300), new Vector2(200, 100));
        rt.transform.localScale = new Vector3(2, 2, 1);
        rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Canvas.ForceUpdateCanvases();

        // The pivot sits at (200, 150) on the screen; the overall scale is 0.5 (canvas) x 2 (own) = 1.
        var pivot = rt.transform.position.AsVector2();
        Near(new Vector2(200, 150), pivot);
        Near(1f, rt.transform.lossyScale.X);

        // Turned a quarter turn counter-clockwise: the element's +x axis points up the screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pivot + new Vector2(0, 30), null, out var local));
        Near(new Vector2(30, 0), local, 0.01f);
        // After the quarter turn the element's +y axis points left on the screen, so 20 pixels to
        // the left read as (0, 20).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pivot + new Vector2(-20, 0), null, out local));
        Near(new Vector2(0, 20), local, 0.01f);

        // Local rectangle is 200 x 100 around the pivot: 99 units up is inside (x), 51 across is outside (y).
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, pivot + new Vector2(0, 99)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, pivot + new Vector2(0, 101)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, pivot + new Vector2(49, 0)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, pivot + new Vector2(51, 0)));
    }

    [Fact]
    public void LayoutGroupWithFitter_StacksAppendedEntriesInOrder()
    {
        // Anchored to the top edge with a top pivot and no height of its own, the content grows
        // downwards once the fitter sets its height.
        var content = Element("Content", CanvasObject.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 0));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 4;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var entries = new List<RectTransform>();
        foreach (var height in new[] { 30f, 50f, 20f })
        {
            // The group replaces the centred placement and the width of 100 given here; the
            // heights are kept and decide the stacking.
            entries.Add(Element($"entry{entries.Count}", content.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, height)));
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(content);

        // Padding, three entries and two gaps add up to 118.
        Near(5 + 30 + 4 + 50 + 4 + 20 + 5, content.rect.height);
        var tops = entries.Select(e => e.GetWorldRect().yMax).ToArray();
        // Tops count down from the screen's upper edge at scale 1: 1075, 1041 and 987, in the
        // order the entries were added.
        Near(1080 - 5, tops[0], 0.01f);
        Near(1080 - 5 - 30 - 4, tops[1], 0.01f);
        Near(1080 - 5 - 30 - 4 - 50 - 4, tops[2], 0.01f);
        Assert.All(entries, e => Near(1920 - 20, e.rect.width, 0.01f));
        Assert.All(entries, e => Near(10, e.GetWorldRect().xMin, 0.01f));
    }
}
