/*
 * Checks the cameras other than the main view: the side camera's framing, the front camera's
 * height, the manager's switch between game play and replay, and objects that turn to face a
 * target. Each test builds a small scene from bare objects, runs a few frames so that the
 * components do their work, and compares positions, directions or active flags with values worked
 * out by hand. Scene objects must exist and be wired before the frames run, so the helpers create
 * them first.
 */
using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Cameras;

public sealed class SecondaryCameraTests : GameTest
{
    /// <summary>
    /// The jumper's layer is a constant because two places must agree on it: the object built in
    /// Jumper and the ray mask in SideCamera that leaves this layer out.
    /// </summary>
    private const int JumperLayer = 8;

    /// <summary>
    /// The heading is a yaw in degrees, which the side camera tests turn into a left-hand side. The
    /// collider is 4.6 units high and centred on the position, so it reaches 2.3 units below it.
    /// </summary>
    private static GameObject Jumper(Vector3 position, float heading)
    {
        var diver = new GameObject("Diver") { tag = "Diver", layer = JumperLayer };
        diver.transform.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));
        diver.AddComponent<BoxCollider>().size = new Vector3(1f, 4.6f, 1f);
        return diver;
    }

    /// <summary>
    /// The box is one unit thick, so its centre goes half a unit under the wanted surface: a top of
    /// 0 puts the centre at -0.5.
    /// </summary>
    private static void Ground(float top)
    {
        var ground = new GameObject("Ground") { tag = "Floor" };
        ground.transform.position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    /// <summary>
    /// Field of view and aspect are set before the movement component is added, because the framing
    /// distance is derived from both.
    /// </summary>
    private (Camera Camera, SideCameraMovement Side) SideCamera(GameObject diver, float fieldOfView, float aspect)
    {
        var camera = new GameObject("SideCamera").AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.aspect = aspect;
        var side = camera.gameObject.AddComponent<SideCameraMovement>();
        side.diver = diver;
        // Takes bit 8 out of the default layers. With that bit left in, the jumper's own box could
        // stop the ray meant for the ground.
        side.IgnoreMe = Physics.DefaultRaycastLayers & ~(1 << JumperLayer);
        Frames(2);
        return (camera, side);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(60f, 1.5f, 0f)]
    [InlineData(40f, 16f / 9f, 90f)]
    [InlineData(25f, 1f, -35f)]
    public void OverGround40Below_TheSideCameraFramesThe43UnitColumn_FromHisLeft(float fieldOfView, float aspect, float heading)
    {
        Ground(0f);
        var diver = Jumper(new Vector3(3f, 40f, -2f), heading);
        var (camera, _) = SideCamera(diver, fieldOfView, aspect);

        // Half the 43-unit column is divided by the aspect and by the tangent of half the field of
        // view. At 60 degrees and aspect 1.5 that is 21.5 / 1.5 / 0.577, about 24.83, which gives
        // clip planes at 31.83 and 38.83 and a camera 34.83 units from the column.
        var d = 43f * 0.5f / aspect / MathF.Tan(fieldOfView / 2f * Mathx.Deg2Rad);
        // The column starts at the ground, so its middle is at 43 / 2 = 21.5, not at the jumper's
        // own height of 40.
        var middle = new Vector3(3f, 21.5f, -2f);
        var left = -diver.transform.right;
        Assert.Equal(d + 7f, camera.nearClipPlane, 3);
        Assert.Equal(d + 14f, camera.farClipPlane, 3);
        AssertNear(middle + left * (d + 10f), camera.transform.position, "position");
        AssertNear(-left, camera.transform.forward, "view direction");

        // The ground below him sits straight below the middle of the view, d + 10 units away.
        var ground = camera.WorldToViewportPoint(new Vector3(3f, 0f, -2f));
        Assert.Equal(0.5f, ground.X, 3);
        Assert.Equal(d + 10f, ground.Z, 2);
    }

    /// <summary>
    /// At 55 units up the ground is out of the ray's reach, so no collider is recorded and the
    /// camera stays level with him at a fixed distance. With heading 90 his right is -Z, so 20
    /// units to his left is z = 20.
    /// </summary>
    [Fact]
    public void WithNoGroundWithin50Units_TheSideCameraStands20UnitsToHisLeft()
    {
        Ground(0f);
        var diver = Jumper(new Vector3(0f, 55f, 0f), 90f);
        var (camera, side) = SideCamera(diver, 40f, 1.5f);

        AssertNear(new Vector3(0f, 55f, 20f), camera.transform.position, "position");
        AssertNear(new Vector3(0f, 0f, -1f), camera.transform.forward, "view direction");
        Assert.Null(side.LastHit.collider);
    }

    [Fact]
    public void TheSideCamerasGroundRay_PassesThroughTheJumperAndBeds()
    {
        Ground(0f);
        var bed = new GameObject("Bed") { tag = "Tramp" };
        bed.transform.position = new Vector3(0f, 3f, 0f);
        var box = bed.AddComponent<BoxCollider>();
        box.size = new Vector3(11.3f, 0.4f, 5.6f);
        box.isTrigger = true;
        var diver = Jumper(new Vector3(0f, 12f, 0f), 0f);
        var (_, side) = SideCamera(diver, 40f, 1.5f);

        // A ray stopped by the bed would report its top at 3.2, and one stopped by the jumper's
        // box its underside at 9.7. Only the ground gives 0.
        Assert.Equal(0f, side.LastHit.point.Y, 3);
    }

    /// <summary>
    /// The limit itself belongs to the low case: at exactly 30 the camera keeps its height of 6,
    /// while at 35 it goes to 35 - 10 = 25. It takes over his X in every case and keeps its own Z
    /// of 22.
    /// </summary>
    [Theory]
    [InlineData(35f, 25f)]
    [InlineData(29f, 6f)]
    [InlineData(30f, 6f)]
    [InlineData(52.5f, 42.5f)]
    public void TheFrontCamera_RisesOnlyAbove30_StayingTenBelowHim(float jumperHeight, float cameraHeight)
    {
        var diver = Jumper(new Vector3(2.5f, jumperHeight, 0f), 0f);
        var front = new GameObject("FrontCamera");
        front.transform.position = new Vector3(0f, 6f, 22f);
        front.AddComponent<FrontCameraMovement>().Diver = diver;

        Frames(1);

        AssertNear(new Vector3(2.5f, cameraHeight, 22f), front.transform.position, "position");
        AssertNear(Vector3.Normalize(diver.transform.position - front.transform.position), front.transform.forward, "view direction");
    }

    /// <summary>
    /// The host object is switched off while the component is added and wired, so the manager first
    /// becomes active with its cameras and pivot already set. Pass null to build a scene without a
    /// replay rig.
    /// </summary>
    private (CameraManager Manager, Camera Side, Camera Follow, Camera Fps) Manager(GameObject? replayPivot)
    {
        Camera Make(string name) => new GameObject(name).AddComponent<Camera>();
        var side = Make("SideCamera");
        var follow = Make("Main Camera");
        var fps = Make("FPSCamera");
        var events = new GameObject("EventSystem");
        events.SetActive(false);
        var manager = events.AddComponent<CameraManager>();
        manager.SideCamera = side;
        manager.FollowCamera = follow;
        manager.FPSCamera = fps;
        manager.replayCameraPivot = replayPivot;
        events.SetActive(true);
        return (manager, side, follow, fps);
    }

    [Fact]
    public void OpeningAndClosingAReplay_LeavesTheFollowCameraCurrent_AndTheFpsCameraOff()
    {
        var pivot = new GameObject("ReplayPivot");
        var replayCamera = new GameObject("ReplayCamera", pivot.transform).AddComponent<Camera>();
        pivot.SetActive(false);
        var (manager, side, follow, fps) = Manager(pivot);
        Assert.Same(follow, manager.current);

        manager.switchToReplayCam();
        Assert.Same(replayCamera, manager.current);
        // The order is side, follow, first person, pivot. The replay camera is a child of the
        // pivot, so activating the pivot is what brings it on.
        Assert.Equal((false, false, false, true), (side.gameObject.activeSelf, follow.gameObject.activeSelf, fps.gameObject.activeSelf, pivot.activeSelf));

        manager.switchToGamePlayCam();
        Assert.Same(follow, manager.current);
        Assert.Equal((true, true, false, false), (side.gameObject.activeSelf, follow.gameObject.activeSelf, fps.gameObject.activeSelf, pivot.activeSelf));
    }

    /// <summary>
    /// With no pivot the switch must change nothing but the log, otherwise the player would be left
    /// without a running camera.
    /// </summary>
    [Fact]
    public void WithoutAReplayRig_TheGameCamerasStayOn()
    {
        var (manager, side, follow, _) = Manager(null);

        manager.switchToReplayCam();

        Assert.Same(follow, manager.current);
        Assert.True(side.gameObject.activeSelf && follow.gameObject.activeSelf);
        Assert.Contains(Logs, l => l.Text == "CameraManager: no ReplayCamera in the scene; the game-play cameras stay on");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFacingObject_TurnsToItsTargetChosenAtStart_PlusItsStartingAngles(bool followActiveCamera)
    {
        var (manager, _, follow, _) = Manager(null);
        follow.transform.position = new Vector3(10f, 0f, 0f);
        var diver = Jumper(new Vector3(0f, 0f, -10f), 0f);
        var sign = new GameObject("Sign");
        sign.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        sign.AddComponent<FollowObject>().followActiveCamera = followActiveCamera;

        Frames(1);
        // Seen from the sign at the origin, the follow camera on +X lies at yaw 90 and the diver
        // on -Z at yaw 180. Adding the starting 180 gives 270 and 360, the latter wrapped.
        var facing = followActiveCamera ? 90f : 180f;
        Assert.Equal(Mathx.WrapAngle360(facing + 180f), sign.transform.eulerAngles.Y, 2);

        // A later switch of camera does not change what it faces.
        manager.current = null;
        follow.transform.position = new Vector3(0f, 0f, 10f);
        Frames(1);
        // The follow camera has moved to +Z, yaw 0, so the first case now reads 180. This holds
        // although current is null, since the target was fixed at the start; the diver case is
        // unchanged.
        Assert.Equal(Mathx.WrapAngle360((followActiveCamera ? 0f : 180f) + 180f), sign.transform.eulerAngles.Y, 2);
    }
}
