using System.Numerics;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Tests.Rendering;

/// <summary>
/// The matrices world-space UI panels are drawn with are the camera's own: a world point lands on the pixel the
/// camera reports for it (where pointers pick the panel), also for a camera drawing into a render texture.
/// </summary>
public sealed class CameraMatricesTests : IDisposable
{
    private readonly Engine engine = new();

    public CameraMatricesTests()
    {
        Log.ConsoleEnabled = false;
        engine.Input.ScreenSize = new Vector2(1280f, 720f);
    }

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(false, 0f, 1280f, 720f)]
    [InlineData(false, 2f, 1280f, 720f)]     // an explicit aspect wins over the viewport's
    [InlineData(true, 0f, 320f, 180f)]       // a camera drawing into a render texture
    [InlineData(true, 0f, 200f, 300f)]
    public void A_world_point_lands_on_the_pixel_the_camera_reports(bool intoTexture, float aspect, float width, float height)
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.position = new Vector3(5.5f, 3.6f, -3.5f);
        cameraObject.transform.LookAt(new Vector3(1.3f, 2.4f, 2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        if (intoTexture)
        {
            camera.targetTexture = new RenderTexture((int)width, (int)height);
        }

        if (aspect > 0f)
        {
            camera.aspect = aspect;
        }

        var (view, projection) = GlSpace.CameraMatrices(camera, width / height);
        foreach (var point in new[] { new Vector3(1.3f, 4.3f, 2f), new Vector3(-0.7f, 2.65f, 2f), new Vector3(3.3f, 5.9f, 2.5f) })
        {
            var expected = camera.WorldToScreenPoint(point);
            var clip = Vector4.Transform(new Vector4(point, 1f), view * projection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.Equal(expected.X, (ndc.X + 1f) / 2f * width, 1);
            Assert.Equal(expected.Y, (ndc.Y + 1f) / 2f * height, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }
}
