/*
 * Checks that canvases in world space receive touches through the main camera. Every test builds a
 * camera tagged MainCamera at z = -10 and one or more panels scaled by 0.01, so that 100 canvas
 * units are one world unit. Points to touch are found by projecting world positions with
 * WorldToScreenPoint or written as fixed pixels; (960, 540) is the screen's centre, where the
 * world origin appears. The touches then run through the base class like those on the screen-space
 * canvas.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

public class WorldCanvasTests : UiTest
{
    [Fact]
    public void WorldSpacePanel_IsHitThroughTheCamera_AndItsPointConvertsToLocal()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Platform.Rendering.Camera>().fieldOfView = 60f;

        var world = new GameObject("wCanvas");
        world.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 200f);
        world.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        world.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var journal = new List<string>();
        var target = Target("panelButton", world.transform, new Vector2(100f, 0f), 100, journal);

        // The point (1, 0, 0) on the panel (100 canvas units right of its centre) through the camera.
        var camera = Platform.Rendering.Camera.main!;
        var screen = camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        var at = new Vector2(screen.X, screen.Y);
        // The point projects onto the target's centre, so its local position must be zero; null is
        // passed for the camera, and the point must be found all the same.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(target.rectTransform, at + new Vector2(0f, 0f), null, out var local));
        Near(Vector2.Zero, local, 0.05f);

        Press(0, at);
        Lift(0, at);
        Assert.Equal(["panelButton.down", "panelButton.up", "panelButton.click"], journal);

        journal.Clear();
        // The target spans 50 to 150 units right of the panel's centre, so a press on the centre
        // itself misses it.
        Press(1, new Vector2(960f, 540f));
        Assert.Empty(journal);
    }

    [Fact]
    public void ScrollViewOnAWorldPanel_FollowsTheFinger()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        camera.fieldOfView = 60f;
        var world = new GameObject("wCanvas");
        world.AddComponent<RectTransform>().sizeDelta = new Vector2(600f, 600f);
        world.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        world.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // On a turned panel a pixel is not a fixed number of canvas units, so the drag has to be
        // worked out on the panel's plane for the entry to stay under the finger.
        world.transform.rotation = Platform.Mathematics.Rotations.Euler(0f, 30f, 0f);
        var scroll = DefaultControls.CreateScrollView(world.transform, "ScrollView", new Vector2(400, 300));
        scroll.inertia = false;
        for (var i = 0; i < 10; i++)
        {
            DefaultControls.CreateButton(scroll.content!.transform, $"entry{i}", $"Entry {i}", new Vector2(100, 100));
        }

        Canvas.ForceUpdateCanvases();
        var entry = scroll.content!.transform.Find("entry1")!;
        Vector2 OnScreen() => new(camera.WorldToScreenPoint(entry.position).X, camera.WorldToScreenPoint(entry.position).Y);
        var start = OnScreen();

        Press(0, start);
        MoveTo(0, start + new Vector2(0f, 20f));
        MoveTo(0, start + new Vector2(0f, 60f));
        Lift(0, start + new Vector2(0f, 60f));

        // OnScreen projects the entry anew, so this compares its place after the drag with the
        // start: 60 pixels higher, like the finger.
        Near(start + new Vector2(0f, 60f), OnScreen(), 0.5f);
    }

    [Fact]
    public void DropdownOnAWorldPanel_ClosesOnAClickAnywhere_AndItsListStillTakesClicks()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        var world = new GameObject("wCanvas");
        world.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 400f);
        world.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        world.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var dropdown = DefaultControls.CreateDropdown(world.transform, "dd", new Vector2(300, 60), ["A", "B", "C"]);
        // Near the top of the 400-unit panel, which leaves room below for the list of three
        // 60-unit rows.
        dropdown.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 150f);
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(heard.Add);
        Frames(1);
        Vector2 OnScreen(Transform t) => new(camera.WorldToScreenPoint(t.position).X, camera.WorldToScreenPoint(t.position).Y);
        void Click(Vector2 at)
        {
            Press(0, at);
            Lift(0, at);
        }

        Click(OnScreen(dropdown.transform));
        Assert.True(dropdown.IsExpanded);
        // Near a corner of the screen, far from the dropdown: a click there must close the list
        // and choose nothing.
        Click(new Vector2(40f, 40f));
        Frames(1);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(heard);

        // Opening a second time shows that the first closing left the dropdown usable.
        Click(OnScreen(dropdown.transform));
        Click(OnScreen(dropdown.ListItems[1].transform));
        Frames(1);
        Assert.Equal([1], heard);
        Assert.False(dropdown.IsExpanded);
        // An object named Blocker left behind would show that closing did not clean up.
        Assert.Null(GameObject.Find("Blocker"));
    }

    [Fact]
    public void OverlappingWorldPanels_TheNearerIsHit_WhicheverCameFirst()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Platform.Rendering.Camera>();
        var journal = new List<string>();
        // The near panel is 8 units from the camera and the far one 13. The near one is created
        // first, so a rule by which the later canvas wins would hit farButton instead.
        foreach (var (name, z) in new[] { ("near", -2f), ("far", 3f) })
        {
            var panel = new GameObject(name);
            panel.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 400f);
            panel.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            panel.transform.position = new Vector3(0f, 0f, z);
            panel.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            Target($"{name}Button", panel.transform, Vector2.Zero, 300, journal);
        }

        Press(0, new Vector2(960f, 540f));
        Assert.Equal(["nearButton.down"], journal);
    }
}
