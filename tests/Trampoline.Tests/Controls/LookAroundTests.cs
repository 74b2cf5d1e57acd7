using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Tests.Controls;

public sealed class LookAroundTests : ScreenTest
{
    private readonly Orbit orbit;

    public LookAroundTests()
        : base(spawnHeight: 2.6f)
    {
        orbit = new GameObject("CameraPivot").AddComponent<Orbit>();
        orbit.target = Jumper.TwistBody;
        orbit.cam = new GameObject("Main Camera", orbit.transform).AddComponent<Camera>();
        orbit.Jumper = Jumper.Body;
        orbit.RunView = new Vector3(0f, 3.5f, -10f);
        TC.view = orbit;

        // Standing, whatever the physics does: the feet probe is off.
        Jumper.Contacts.enabled = false;
        Jumper.Contacts.isGrounded = true;
        Jumper.Animator.SetBool("isGrounded", true);
        Frames(1);
    }

    [Fact]
    public void OnTheGround_TheTwistFingerTurnsTheCamera_ByItsMovementEachFrame_AndLiftingItEndsTheLook()
    {
        Assert.True(Jumper.Animator.GetBool("isGrounded"), "he stands");
        var centre = Centre(Screen.TwistJoystick);
        Began(1, centre);
        Frames(1);
        Moved(1, centre + new Vector2(20f, -10f));
        Frames(1);

        Assert.Equal(20f, orbit.viewX, 4);
        Assert.Equal(10f, orbit.viewY, 4);
        Assert.True(orbit.lookAround);
        Assert.Equal(0f, Jumper.BC.twistStrength);

        Frames(1);
        Assert.Equal(0f, orbit.viewX);
        Assert.Equal(0f, orbit.viewY);

        Ended(1, centre + new Vector2(20f, -10f));
        Frames(1);
        Assert.False(orbit.lookAround);
        Assert.False(orbit.bounceView);
        Assert.Equal(orbit.RunView, orbit.currentView);
    }
}
