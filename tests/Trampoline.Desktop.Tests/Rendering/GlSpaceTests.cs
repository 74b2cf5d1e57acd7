/*
 * Builds GlSpace view and projection matrices and compares their output with
 * Camera.WorldToScreenPoint, with known depths, and with hand-picked culling cases. Points go
 * through Project, which applies a combined matrix and divides by w, so results are in the -1 to 1
 * range. NewCamera supplies cameras that live in the engine field, whose screen size the
 * constructor sets before a test body runs.
 */
using System.Numerics;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Tests.Rendering;

/// <summary>
/// The GPU's matrices against the engine's own idea of the view: what the camera reports for a world point is
/// where the shaders put it, front faces stay front faces, and culling keeps what is in view.
/// </summary>
public sealed class GlSpaceTests : IDisposable
{
    /// <summary>
    /// The pixel size given to the engine and used to turn normalised coordinates back into pixels;
    /// both uses must agree or the expected positions shift.
    /// </summary>
    private const float Width = 1280f;
    private const float Height = 720f;

    private readonly Engine engine = new();

    public GlSpaceTests()
    {
        Log.ConsoleEnabled = false;
        engine.Input.ScreenSize = new Vector2(Width, Height);
    }

    public void Dispose() => engine.Dispose();

    public static TheoryData<Vector3, Vector3, float, Vector3> Views => new()
    {
        // camera position, camera Euler angles (z-x-y degrees), vertical field of view, world point
        { Vector3.Zero, Vector3.Zero, 60f, new Vector3(1f, 0.5f, 5f) },
        { new Vector3(0f, 6f, -14f), new Vector3(20f, 0f, 0f), 55f, new Vector3(4f, 1f, 2f) },
        { new Vector3(3f, 2f, 1f), new Vector3(-10f, 90f, 0f), 40f, new Vector3(9f, 4f, -1f) },
        { new Vector3(-2f, 1f, 8f), new Vector3(5f, 200f, 15f), 75f, new Vector3(-4f, 0f, 0f) },
    };

    /// <summary>
    /// The view matrix is multiplied on the left because System.Numerics transforms row vectors: a
    /// point meets the view first, then the projection. A normalised x of 0 becomes (0 + 1) / 2 *
    /// 1280 = 640, the middle of the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_shaders_put_a_world_point_on_the_pixel_the_camera_reports(Vector3 position, Vector3 euler, float fov, Vector3 point)
    {
        var camera = NewCamera(position, Rotations.Euler(euler.X, euler.Y, euler.Z), fov);
        var expected = camera.WorldToScreenPoint(point);
        // A point behind the camera would divide by a negative w and mirror its position, so such
        // a case would prove nothing.
        Assert.True(expected.Z > camera.nearClipPlane, "the case must have the point in front of the camera");

        var ndc = Project(point, GlSpace.View(position, camera.transform.rotation) * GlSpace.Perspective(fov, camera.aspect, camera.nearClipPlane, camera.farClipPlane));
        Assert.Equal(expected.X, (ndc.X + 1f) / 2f * Width, 2);
        Assert.Equal(expected.Y, (ndc.Y + 1f) / 2f * Height, 2);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(40f, 1f)]
    public void Near_and_far_clip_distances_land_on_the_ends_of_the_depth_range(float distance, float depth)
    {
        var rotation = Rotations.Euler(30f, 45f, 0f);
        // The camera looks along its local +Z, so turning that axis and scaling it gives a point
        // exactly that far ahead, whatever the rotation.
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        // Both projections use near 0.5 and far 40, the same distances as the two cases, which
        // must map to -1 and 1.
        foreach (var projection in (Matrix4x4[])[GlSpace.Perspective(50f, 1.5f, 0.5f, 40f), GlSpace.Orthographic(-5f, 5f, -5f, 5f, 0.5f, 40f)])
        {
            Assert.Equal(depth, Project(ahead, GlSpace.View(Vector3.Zero, rotation) * projection).Z, 3);
        }
    }

    [Fact]
    public void Faces_turned_to_the_camera_reach_the_gpu_counter_clockwise_and_the_others_clockwise()
    {
        var position = new Vector3(2f, 3f, -6f);
        var camera = NewCamera(position, Quaternion.Identity, 60f);
        camera.transform.LookAt(Vector3.Zero);
        var viewProjection = GlSpace.View(position, camera.transform.rotation) * GlSpace.Perspective(60f, camera.aspect, 0.3f, 100f);

        var box = MeshBuilders.Box(new Vector3(2f, 1f, 3f));
        var vertices = box.vertices;
        var indices = box.triangles;
        var wound = new ushort[indices.Length];
        // The rewound indices go to a second array, as the original order is still needed below to
        // tell which way a triangle faces.
        GlSpace.WindForGl(indices, wound);
        int toward = 0, away = 0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            // The engine's own test for a front face: the normal from the original winding points
            // towards the camera position.
            var facesCamera = Vector3.Dot(Vector3.Cross(b - a, c - a), position - a) > 0f;

            var p0 = Project(vertices[wound[t]], viewProjection);
            var p1 = Project(vertices[wound[t + 1]], viewProjection);
            var p2 = Project(vertices[wound[t + 2]], viewProjection);
            // Twice the signed area of the projected triangle; with y pointing up, a positive
            // value means counter-clockwise.
            var area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
            Assert.Equal(facesCamera, area > 0f);
            (facesCamera ? ref toward : ref away)++;
        }

        // Without triangles of both kinds the comparison in the loop would cover only one
        // direction.
        Assert.True(toward > 0 && away > 0);
    }

    /// <summary>
    /// A sphere is dropped only when it lies wholly beyond a plane. With the near plane at 0.3, a
    /// centre at z -0.2 is 0.5 behind it, so radius 0.8 still reaches in; at z -1 the gap is 1.3
    /// and it does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 150f, 1f, false)]
    [InlineData(0f, 0f, 99.5f, 1f, true)]
    [InlineData(30f, 0f, 10f, 1f, false)]
    [InlineData(9f, 0f, 10f, 4f, true)]
    [InlineData(0f, -9f, 10f, 4f, true)]
    [InlineData(0f, 0f, -0.2f, 0.8f, true)]
    [InlineData(0f, 0f, -1f, 0.8f, false)]
    public void Culling_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool kept)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GlSpace.FrustumPlanes(GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Perspective(60f, 16f / 9f, 0.3f, 100f), planes);
        Assert.Equal(kept, GlSpace.SphereInside(planes, new Vector3(x, y, z), radius));
    }

    private Camera NewCamera(Vector3 position, Quaternion rotation, float fov)
    {
        var go = new GameObject("Camera");
        go.transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    private static Vector3 Project(Vector3 point, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
