/*
 * Tests Orbit2, a rig whose camera slide, look-around and roll are counted per update. The
 * constructor borrows the jumper from OrbitRig, disables that fixture's own Orbit and wires a
 * second pivot and camera to the same bodies. It ends with one frame, so a test starts with one
 * update of the slide already done.
 */
using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Cameras;

public sealed class Orbit2Tests : GameTest
{
    private readonly OrbitRig jumper;
    private readonly Orbit2 rig;
    private readonly Transform pivot;
    private readonly Camera camera;

    public Orbit2Tests()
    {
        // The jumper of the orbit fixture, with its first rig switched off: this one drives a pivot of its own.
        jumper = new OrbitRig(new Vector3(0f, 10f, 0f));
        jumper.Orbit.enabled = false;
        var pivotObject = new GameObject("Pivot2");
        // The pivot stays inactive until target, camera, jumper and views are set, so the rig does
        // not start up half wired.
        pivotObject.SetActive(false);
        pivot = pivotObject.transform;
        camera = new GameObject("Camera2", pivot).AddComponent<Camera>();
        rig = pivotObject.AddComponent<Orbit2>();
        rig.target = jumper.Twist;
        rig.cam = camera;
        rig.Jumper = jumper.Body;
        rig.BounceView = OrbitRig.BounceView;
        rig.RunView = OrbitRig.RunView;
        rig.DeadView = OrbitRig.DeadView;
        pivotObject.SetActive(true);
        Frames(1);
    }

    [Fact]
    public void TheCamera_SlidesOneUnitPerUpdate_AndThePivotStaysOnTheBouncingJumper()
    {
        // The constructor's frame gave the first unit and the next frame gives the second. The
        // bounce view is about 17.6 units out, so 30 more updates are enough to reach it exactly.
        Assert.Equal(1f, camera.transform.localPosition.Length(), 3);

        jumper.Place(new Vector3(3f, 14f, 1f), Quaternion.Identity);
        Frames(1);

        Assert.Equal(new Vector3(3f, 14f, 1f), pivot.position);
        Assert.Equal(2f, camera.transform.localPosition.Length(), 3);
        Frames(30);
        Assert.Equal(OrbitRig.BounceView, camera.transform.localPosition);
    }

    [Fact]
    public void WithoutStayingUpright_TheBounceModeSwitchesTheRigOff_UntilTheNextModeSwitchesItOn()
    {
        rig.stayUprightInFlips = false;
        rig.CameraToInAir();
        Assert.False(rig.viewEnabled);
        // With the view off the offset must freeze, though the slide is still unfinished after one
        // update.
        var before = camera.transform.localPosition;
        Frames(5);
        Assert.Equal(before, camera.transform.localPosition);

        rig.CameraToRunning();
        Assert.True(rig.viewEnabled);
        Frames(1);
        Assert.NotEqual(before, camera.transform.localPosition);

        rig.CameraToInAir();
        Assert.False(rig.viewEnabled);
        rig.CameraToDead();
        Assert.True(rig.viewEnabled);
    }

    [Fact]
    public void LookAroundSteps_ArePerUpdate_OnePixelPerFrameTurns144DegreesPerSecond()
    {
        rig.CameraToRunning();
        rig.startLookingAround();
        rig.viewX = 1f;

        Frames(50, 1d / 60d);

        // 144 degrees per second is 2.4 per frame at 60 frames per second, so 50 frames give 120
        // degrees, read from the jumper's outer body.
        Assert.Equal(Mathx.WrapAngle360(144f * 50f / 60f), jumper.Outer.eulerAngles.Y, 2);
    }

    [Fact]
    public void AfterDeath_ThePivotIsLevel_AndTheCameraRollsHalfADegreePerUpdate()
    {
        rig.CameraToDead();
        Frames(40);
        // The baseline is taken after 40 updates, when the slide of at most 14 units is over; ten
        // more at half a degree make the 5 degrees below.
        var roll = camera.transform.eulerAngles.Z;

        Frames(10);

        Assert.Equal(Quaternion.Identity, pivot.rotation);
        Assert.Equal(OrbitRig.DeadView, camera.transform.localPosition);
        Assert.Equal(5f, Mathx.DeltaAngle(roll, camera.transform.eulerAngles.Z), 2);
    }
}
