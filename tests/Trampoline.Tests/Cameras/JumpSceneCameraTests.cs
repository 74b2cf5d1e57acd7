/*
 * Checks the game scene's main, side and front cameras together with the small views drawn from
 * them. The constructor registers the scenes and loads the jump scene, and xUnit builds a new
 * instance for each test case, so a key pressed in one case leaves nothing behind for the next.
 * The tests then step the engine with Frames and find objects by their scene names, so renaming an
 * object in the scene makes them fail at the lookup.
 */
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Cameras;

/// <summary>The game scene's cameras: the orbit rig takes the main camera and the two small views show the side and front cameras.</summary>
public sealed class JumpSceneCameraTests : GameTest
{
    public JumpSceneCameraTests()
    {
        SceneCatalog.RegisterAll(Engine.Scenes);
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
    }

    private static PictureInPicture Views => GameObject.Find("CameraViews")!.GetComponent<PictureInPicture>()!;

    /// <summary>
    /// Down and up get a frame apiece, so a second press of the same key in one test arrives as a
    /// new press and not as a key still held.
    /// </summary>
    private void Press(KeyCode key)
    {
        Engine.Input.KeyDown(key);
        Frames(1);
        Engine.Input.KeyUp(key);
        Frames(1);
    }

    // The captions name their keys in pale gold; straight on a picture of the sky they could not be read.
    [Theory]
    [InlineData("SideView")]
    [InlineData("FrontView")]
    public void EachSmallViewsCaption_SitsInsideADarkStrip(string view)
    {
        Frames(1);
        var frame = GameObject.Find(view)!.transform;
        var caption = frame.GetComponentsInChildren<Platform.UI.Text>().Single();
        var strip = caption.transform.parent!.GetComponent<Platform.UI.Image>()!;

        // The three colour channels are summed: black at alpha 0.8 passes, while a grey of 0.2 per
        // channel sums to 0.6 and fails.
        Assert.True(strip.color.a >= 0.7f && strip.color.r + strip.color.g + strip.color.b < 0.5f, $"a dark strip: {strip.color}");
        var inner = caption.rectTransform.GetWorldRect();
        var outer = strip.rectTransform.GetWorldRect();
        Assert.True(inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax + 0.01f && inner.yMax <= outer.yMax + 0.01f, $"{inner} inside {outer}");
        Assert.True(frame.GetComponent<Platform.UI.Image>()!.rectTransform.GetWorldRect().Contains(outer.center));
    }

    [Theory]
    [InlineData(KeyCode.F2, true, false)]
    [InlineData(KeyCode.F4, false, true)]
    public void EachKey_TogglesItsSmallView_AndItsCamera(KeyCode key, bool side, bool front)
    {
        Frames(1);
        var views = Views;
        Assert.True(views.SideShown && views.FrontShown);

        Press(key);
        // The flags say which view the key belongs to: F2 has (true, false), so after one press
        // the expected state is (false, true).
        Assert.Equal((!side, !front), (views.SideShown, views.FrontShown));
        Assert.Equal((!side, !front), (views.sideCamera!.enabled, views.frontCamera!.enabled));

        Press(key);
        Assert.True(views.SideShown && views.FrontShown && views.sideCamera.enabled && views.frontCamera.enabled);
    }

    [Fact]
    public void TheSmallViews_ShowTheSideAndFrontCamerasPictures()
    {
        Frames(1);
        var views = Views;
        var pictures = views.GetComponentsInChildren<Platform.UI.RawImage>();

        Assert.Equal(2, pictures.Length);
        // Textures are matched by identity and in any order, so swapping the two pictures in the
        // hierarchy does not break this.
        Assert.Contains(pictures, p => p.texture == views.sideCamera!.targetTexture);
        Assert.Contains(pictures, p => p.texture == views.frontCamera!.targetTexture);
    }

    [Fact]
    public void ThroughAFallAndBounces_TheJumperStaysNearTheMiddleOfEveryView()
    {
        var diver = GameObject.Find("Diver")!.transform;
        var main = Camera.main!;
        var views = Views;
        // Largest distance from the view's middle on either axis, over 300 frames and three
        // cameras; below 0.4 keeps him between 0.1 and 0.9 of the picture.
        var worst = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            Frames(1);
            foreach (var camera in new[] { main, views.sideCamera!, views.frontCamera! })
            {
                var p = camera.WorldToViewportPoint(diver.position);
                // Depth is checked first because a point behind a camera can still project to X
                // and Y values near the middle.
                Assert.True(p.Z > 0f, $"{camera.name} has the jumper behind it at frame {frame}");
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(p.X - 0.5f), MathF.Abs(p.Y - 0.5f)));
            }
        }

        Assert.True(worst < 0.4f, $"the jumper strayed {worst} of the view from its middle");
        Assert.DoesNotContain(Logs, l => l.Text.Contains("no Orbit"));
    }
}
