/*
 * Checks how a camera maps world points to pixels and back, and how the current cameras are chosen
 * and ordered. Pixel tests work on a 1280 x 720 screen, or on a part of it or a texture, with the
 * origin at the bottom left; the z of a screen point is the distance along the view direction in
 * world units. Expected pixels are worked out by hand from the view's centre.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Tests.Rendering;

public class CameraTests : EngineTest
{
    public CameraTests()
    {
        // xUnit creates the class anew for each test, so every test starts with this size and a
        // centre of (640, 360).
        Engine.Input.ScreenSize = new Vector2(1280f, 720f);
    }

    private static Camera NewCamera(Vector3 position, Quaternion rotation, string tag = GameObject.Untagged)
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1f, 0f, 5f, 1, 0)]
    [InlineData(-1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 1f, 5f, 0, 1)]
    [InlineData(0f, -1f, 5f, 0, -1)]
    public void Looking_along_z_plus_x_is_right_and_plus_y_is_up_from_the_bottom_left(float x, float y, float z, int side, int above)
    {
        var camera = NewCamera(Vector3.Zero, Quaternion.Identity);
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));
        // Only the side of the centre matters here. Y is rounded so that a tiny float error still
        // counts as 0; X is not, so the up and down rows need exactly 640.
        Assert.Equal(Math.Sign(screen.X - 640f), side);
        Assert.Equal(Math.Sign(MathF.Round(screen.Y - 360f, 3)), above);
        Assert.Equal(5f, screen.Z, 4);
    }

    [Fact]
    public void Screen_positions_follow_the_field_of_view()
    {
        var camera = NewCamera(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 90f;
        // At 45 degrees up with a 90 degree vertical view the point sits on the top edge.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 5f, 5f));
        Assert.Equal(720f, top.Y, 2);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 3f));
        Assert.Equal(new Vector2(640f, 360f), new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void A_camera_turned_90_degrees_about_y_looks_along_plus_x()
    {
        var camera = NewCamera(Vector3.Zero, Rotations.Euler(0f, 90f, 0f));
        var ahead = camera.WorldToScreenPoint(new Vector3(4f, 0f, 0f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(4f, ahead.Z, 4);
        // Facing +x, the world's -z lies to the right.
        Assert.True(camera.WorldToScreenPoint(new Vector3(4f, 0f, -1f)).X > 640f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 650f)]
    [InlineData(1279f, 1f)]
    [InlineData(640f, 360f)]
    public void Screen_point_to_ray_and_back_is_a_round_trip(float px, float py)
    {
        var camera = NewCamera(new Vector3(3f, 2f, -10f), Rotations.Euler(20f, 30f, 0f));
        var ray = camera.ScreenPointToRay(new Vector3(px, py, 0f));

        // Any distance along the ray must land on the same pixel; 12 is just a point well in front
        // of the near plane.
        var world = ray.GetPoint(12f);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);

        // The ray starts on the near plane.
        var start = Vector3.Dot(ray.origin - camera.transform.position, camera.transform.forward);
        // The distance is measured along the view direction, not along the ray, so it equals the
        // near plane for slanted rays at the screen's edge too.
        Assert.Equal(camera.nearClipPlane, start, 4);
        var point = camera.ScreenToWorldPoint(new Vector3(px, py, 7f));
        Assert.Equal(7f, camera.WorldToScreenPoint(point).Z, 3);
    }

    [Fact]
    public void Viewport_rect_and_target_texture_set_the_pixel_space()
    {
        var camera = NewCamera(Vector3.Zero, Quaternion.Identity);
        camera.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
        // The rect covers the right half and the bottom half: x from 640 to 1280 has its centre at
        // 960, y from 0 to 360 at 180.
        Assert.Equal(new Vector2(960f, 180f), new Vector2(centre.X, centre.Y));
        Assert.Equal(640f / 360f, camera.aspect, 4);

        // The full rect is restored first, so the texture alone sets the pixel space: 256 x 128
        // gives the centre (128, 64) and an aspect of 2.
        camera.rect = new Rect(0f, 0f, 1f, 1f);
        camera.targetTexture = new RenderTexture(256, 128);
        var inTarget = camera.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
        Assert.Equal(new Vector2(128f, 64f), new Vector2(inTarget.X, inTarget.Y));
        Assert.Equal(2f, camera.aspect, 4);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_camera()
    {
        var first = NewCamera(Vector3.Zero, Quaternion.Identity);
        // With no camera tagged MainCamera, an enabled untagged one is used instead.
        Assert.Same(first, Camera.main);
        var tagged = NewCamera(Vector3.One, Quaternion.Identity, "MainCamera");
        Assert.Same(tagged, Camera.main);
        // Disabling takes the camera out of both main and allCameras, so only the first one is
        // left.
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        Assert.Single(Camera.allCameras);
    }

    [Fact]
    public void Cameras_sort_by_depth_keeping_enable_order_for_ties()
    {
        var a = NewCamera(Vector3.Zero, Quaternion.Identity);
        a.depth = 1f;
        var b = NewCamera(Vector3.Zero, Quaternion.Identity);
        b.depth = -1f;
        var c = NewCamera(Vector3.Zero, Quaternion.Identity);
        c.depth = 1f;
        // b comes first with -1; a and c tie at 1 and keep the order in which they were enabled,
        // although their depths were set after that.
        Assert.Equal([b, a, c], Engine.GetSystem<RenderRegistry>().CamerasByDepth());
    }
}
