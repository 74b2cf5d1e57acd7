/*
 * Checks how the game manager takes the jumper through death, reset, reset pins and switched-off
 * controls, and that a reset leaves no bounce, flip, animator flag or ragdoll part behind. The
 * constructor builds a TestJumper at Spawn and runs one frame, so a test begins with a started
 * scene and a living jumper. Tests then set component fields by hand, call the manager and read
 * the components back. The beds show which mode the game is in: tagged "Tramp" with a trigger
 * collider for bouncing, or "Floor" with a solid one.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Storage;

namespace Trampoline.Tests.Game;

public sealed class GameManagementTests : GameTest
{
    private static readonly Vector3 Spawn = new(0f, 16f, 0f);
    private readonly TestJumper jumper;

    public GameManagementTests()
    {
        jumper = new TestJumper(Spawn);
        Frames(1);
    }

    /// <summary>
    /// Sets both the transform and the body so that the two agree, and stops him so that no earlier
    /// fall carries on. The pitch of 10 and roll of 5 are there so that a reset which should keep
    /// only the yaw has something to remove.
    /// </summary>
    private void PutJumperAt(Vector3 position, float yaw)
    {
        jumper.Diver.transform.SetPositionAndRotation(position, Rotations.Euler(10f, yaw, 5f));
        jumper.Body.position = position;
        jumper.Body.velocity = Vector3.Zero;
    }

    /// <summary>
    /// Counts below the twist body, so the outer body on its parent is left out: 0 while he lives,
    /// 12 once the ragdoll is built.
    /// </summary>
    private int RagdollBodies => jumper.TwistBody.GetComponentsInChildren<Rigidbody>().Length;

    [Fact]
    public void TheSceneStarts_WithTheJumperAtTheSpawn_AliveAndBedsBouncy()
    {
        Assert.False(jumper.GM.isDead);
        Assert.Equal(Spawn, jumper.GM.startingPosition);
        Assert.Equal(("Tramp", true), (jumper.Bed!.tag, jumper.Bed.GetComponent<BoxCollider>()!.isTrigger));
        Assert.Equal(70f, jumper.Body.mass);
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        Assert.True(jumper.Animator.GetCurrentAnimatorStateInfo(0).IsName("InAir"));
    }

    [Fact]
    public void AResetDuringABounce_LeavesNoBounceInProgress_AndTheBedsBouncy()
    {
        // The bounce is put in by hand as a record in one list and its stage in another, and the
        // reset has to empty both.
        jumper.Bounce.isBouncing.Add(new OneBounce(Vector3.Zero, Vector3.UnitY * 12f, Vector3.UnitY, new Vector3(0f, 3f, 0f), null, Vector3.Zero, 0f));
        jumper.Bounce.bounceStage.Add(0.5f);
        // Makes the beds solid, the opposite of what the reset must leave, so the last assert
        // cannot pass by itself.
        jumper.BC.EnableTrampolineColliders(true);

        jumper.GM.resetJumper();

        Assert.Empty(jumper.Bounce.isBouncing);
        Assert.Empty(jumper.Bounce.bounceStage);
        Assert.False(jumper.Bounce.hasBounce());
        Assert.Equal(("Tramp", true), (jumper.Bed!.tag, jumper.Bed.GetComponent<BoxCollider>()!.isTrigger));
    }

    [Fact]
    public void AResetDuringTheCompression_FreesTheBouncesAxisLock()
    {
        // The compression holds him to the bed's normal axis with no turning; a reset that ended the bounce but kept
        // the lock left him moving along world y only, and contacts from the side then blew up the solver.
        jumper.Bounce.startBouncing(new Vector3(0f, -12f, 0f), Vector3.UnitY * 12f, Vector3.UnitY, new Vector3(0f, 3f, 0f), null);
        // Makes sure the lock is really on; otherwise the check after the reset would prove
        // nothing.
        Assert.NotEqual(RigidbodyConstraints.None, jumper.Body.constraints);

        jumper.GM.resetJumper();

        Assert.Equal(RigidbodyConstraints.None, jumper.Body.constraints);
        Assert.False(jumper.Bounce.hasBounce());
    }

    [Fact]
    public void ControlsOff_HoldTheLivingJumperWhereHeIs_AndOnAgainLetHimFallFromThere()
    {
        var place = new Vector3(3f, 8f, -2f);
        PutJumperAt(place, 40f);
        var turned = jumper.Diver.transform.rotation;

        jumper.GM.enableAllControls(false);
        // Thirty frames are 0.6 s, long enough for a fall to show if the body were still moving
        // freely.
        Frames(30);

        Assert.Equal(place, jumper.Diver.transform.position);
        Assert.True(jumper.Body.isKinematic);
        Assert.False(jumper.RunUp.enabled);

        // Switching the controls on must not move a living jumper. The jump to the reset point
        // belongs to a dead one, as ControlsOffThenOn_LeaveTheJumperAliveAtTheResetPoint shows.
        jumper.GM.enableAllControls(true);
        Assert.Equal(place, jumper.Diver.transform.position);
        // A dot product near 1 means the same orientation, with room for rounding.
        Assert.True(Quaternion.Dot(turned, jumper.Diver.transform.rotation) > 0.9999f);
        Frames(10);

        Assert.False(jumper.Body.isKinematic);
        Assert.True(jumper.RunUp.enabled);
        Assert.True(jumper.Diver.transform.position.Y < place.Y);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ResetJumper_ClearsFlipsTwistsAndMotion_AndResetsTheAnimator()
    {
        // The values set from here on differ from what the reset leaves, such as a mass of 12
        // against 70, so one that is forgotten shows up.
        jumper.BC.currentRotationStrength = new Vector3(-1f, 0f, 0f);
        jumper.BC.nextRotationStrenght = new Vector3(0f, 0f, 1f);
        jumper.BC.twistStrength = 0.7f;
        jumper.TwistBody.localRotation = Rotations.Euler(0f, 140f, 0f);
        jumper.TwistBody.localPosition = new Vector3(0.2f, 0.1f, 0f);
        jumper.Body.velocity = new Vector3(3f, 9f, 1f);
        jumper.Body.mass = 12f;
        jumper.Animator.SetBool("isGrounded", true);
        jumper.Animator.SetBool("Walking", true);
        jumper.Animator.SetBool("hasRotation", true);

        jumper.GM.resetJumper();

        Assert.Equal((Vector3.Zero, Vector3.Zero, 0f), (jumper.BC.currentRotationStrength, jumper.BC.nextRotationStrenght, jumper.BC.twistStrength));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (jumper.TwistBody.localPosition, jumper.TwistBody.localRotation));
        Assert.Equal(Vector3.Zero, jumper.Body.velocity);
        Assert.Equal(70f, jumper.Body.mass);
        Assert.False(jumper.Animator.GetBool("isGrounded") || jumper.Animator.GetBool("Walking") || jumper.Animator.GetBool("hasRotation"));
        Assert.Equal(Spawn, jumper.Diver.transform.position);
    }

    [Fact]
    public void AResetPin_IsKeptByResetJumper_AndForgottenByResetGame()
    {
        PutJumperAt(new Vector3(40f, 1f, -20f), yaw: 60f);

        jumper.GM.setResetPin();
        jumper.GM.resetJumper();

        // This is the live transform and not a copy, so the asserts after the later resets read
        // his new place through it.
        var pinned = jumper.Diver.transform;
        // The ground's top is at 0 and the maximum height here is 15, so the pin lies at 0.9 * 15
        // = 13.5. Only his X, Z and yaw come from where he stood; his own height of 1 plays no
        // part.
        Assert.True(Vector3.Distance(new Vector3(40f, 0.9f * 15f, -20f), pinned.position) < 1e-3f, $"at {pinned.position}");
        Assert.Equal(60f, pinned.eulerAngles.Y, 3);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, pinned.eulerAngles.X), 3);

        // The second reset shows that using the pin does not use it up.
        jumper.GM.resetJumper();
        Assert.True(Vector3.Distance(new Vector3(40f, 13.5f, -20f), pinned.position) < 1e-3f);

        jumper.GM.resetGame();
        Assert.Equal(Spawn, pinned.position);
        // Goes to the spawn again, so resetGame has dropped the pin and not just passed over it
        // once.
        jumper.GM.resetJumper();
        Assert.Equal(Spawn, pinned.position);
    }

    [Fact]
    public void AResetPinAboveAVoid_IsTheDefaultPoint()
    {
        // The ground reaches 100 units from the origin, so at X = 1000 there is nothing below him
        // to measure a height from.
        PutJumperAt(new Vector3(1000f, 5f, 0f), 0f);

        jumper.GM.setResetPin();

        Assert.Equal(new Vector3(0f, 3f, 0f), jumper.GM.ResetPosition);
    }

    [Fact]
    public void AResetPinUnderALowRoof_IsThreeUnitsAboveTheGround()
    {
        var roof = new GameObject("Roof");
        // With its centre at 9 and a thickness of 1, the roof's underside is at 8.5. The usual pin
        // height of 13.5 would be above it, so the low height of 3 is used.
        roof.transform.position = new Vector3(-40f, 9f, 0f);
        roof.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        PutJumperAt(new Vector3(-40f, 3f, 0f), 0f);
        Frames(1);
        // He falls a little during the frame that runs with the roof in place, so he is put back
        // before the pin is set.
        PutJumperAt(new Vector3(-40f, 3f, 0f), 0f);

        jumper.GM.setResetPin();

        Assert.True(Vector3.Distance(new Vector3(-40f, 3f, 0f), jumper.GM.ResetPosition) < 1e-3f, $"at {jumper.GM.ResetPosition}");
    }

    [Fact]
    public void TheResetPinInTheOpen_IsNineTenthsOfTheMaximumHeightAboveTheGround()
    {
        // Doubling the maximum height from 15 to 30 moves the pin from 13.5 to 27, so the height
        // is worked out from the current setting.
        jumper.Bounce.maxHeight = 30f;
        PutJumperAt(new Vector3(25f, 8f, 25f), 0f);

        jumper.GM.setResetPin();

        Assert.True(Vector3.Distance(new Vector3(25f, 27f, 25f), jumper.GM.ResetPosition) < 1e-3f, $"at {jumper.GM.ResetPosition}");
    }

    [Fact]
    public void TwoFatalContacts_BuildOneRagdoll()
    {
        jumper.GM.Dead(false);
        // The second call comes while he is already dead and must build nothing; a second ragdoll
        // would raise both counts below.
        jumper.GM.Dead(true);

        Assert.True(jumper.GM.isDead);
        Assert.Equal(12, RagdollBodies);
        Assert.Equal(23, jumper.Ragdoll.createdComponents.Count);
    }

    [Theory]
    [InlineData("Floor", 3, false)]
    [InlineData("Tramp", 0, true)]
    public void AFatalContact_StartsTheDeathSequenceOnce(string tag, int side, bool byTramp)
    {
        var surface = tag == "Tramp" ? jumper.Bed!.GetComponent<BoxCollider>()! : jumper.Floor.GetComponent<BoxCollider>()!;
        // Half a turn about X points his head at the bed. A quarter turn back lays him flat with
        // his front up, so his back meets the floor.
        jumper.Diver.transform.rotation = side == BodySides.Head ? Rotations.Euler(180f, 0f, 0f) : Rotations.Euler(-90f, 0f, 0f);
        jumper.Body.velocity = new Vector3(0f, -12f, 0f);

        // The contact is handed over directly, so the test does not depend on a ray finding the
        // surface.
        jumper.Contacts.checkCollision(Vector3.Zero, surface, Vector3.UnitY);

        Assert.Equal(side, jumper.Contacts.hitIndex);
        Assert.True(jumper.GM.isDead);
        Assert.Equal(23, jumper.Ragdoll.createdComponents.Count);
        Assert.Contains(Logs, l => l.Text == (byTramp ? "GameManagement: the jumper landed head first on a bed" : "GameManagement: the jumper crashed on the floor"));

        // While he is dead the contact stays current, so the same touch is not analysed again.
        Frames(5);
        Assert.Equal(side, jumper.Contacts.hitIndex);
        Assert.Equal(23, jumper.Ragdoll.createdComponents.Count);
    }

    [Fact]
    public void ABounceThatEndsWhileDead_MakesTheBedsSolidAgain()
    {
        var record = new OneBounce(Vector3.Zero, Vector3.UnitY * 12f, Vector3.UnitY, new Vector3(0f, 3f, 0f), null, Vector3.Zero, 0f);
        jumper.Bounce.isBouncing.Add(record);
        jumper.GM.Dead(true);
        // Death has already made the beds solid. They are switched back to bouncy so that the
        // final state can only come from endBounce.
        jumper.BC.EnableTrampolineColliders(false);

        jumper.Bounce.endBounce(record);

        Assert.Equal(("Floor", false), (jumper.Bed!.tag, jumper.Bed.GetComponent<BoxCollider>()!.isTrigger));
    }

    [Fact]
    public void Death_MakesTheBedsSolid_StopsTheRunUp_AndSleepsTheOuterBodyEveryFrame()
    {
        jumper.GM.Dead(true);
        // Several frames pass so that a body put to sleep just once and woken by a later step
        // would be noticed.
        Frames(3);

        Assert.Equal(("Floor", false), (jumper.Bed!.tag, jumper.Bed.GetComponent<BoxCollider>()!.isTrigger));
        Assert.False(jumper.RunUp.enabled);
        Assert.True(jumper.Body.IsSleeping());
    }

    [Fact]
    public void AResetAfterDeath_LeavesNoRagdollBehind_AndTheJumperAlive()
    {
        jumper.GM.Dead(false);
        // Leaves the ragdoll 0.4 s to move, so the reset has to clean up bones that are no longer
        // where they were built.
        Frames(20);

        jumper.GM.resetJumper();
        Frames(2);

        Assert.False(jumper.GM.isDead);
        Assert.Equal(0, RagdollBodies);
        Assert.Empty(jumper.TwistBody.GetComponentsInChildren<CharacterJoint>());
        Assert.True(jumper.Animator.enabled);
        Assert.True(jumper.RunUp.enabled);
        Assert.False(jumper.Body.IsSleeping());
        Assert.Empty(Errors);
    }

    [Fact]
    public void ControlsOffThenOn_LeaveTheJumperAliveAtTheResetPoint()
    {
        jumper.GM.Dead(false);

        // He is dead when the controls go off, so switching them on again has to revive him and
        // put him at the spawn, not only re-enable the components.
        jumper.GM.enableAllControls(false);
        Assert.False(jumper.BC.enabled || jumper.Contacts.enabled || jumper.Bounce.enabled);

        jumper.GM.enableAllControls(true);

        Assert.True(jumper.BC.enabled && jumper.Contacts.enabled && jumper.Bounce.enabled && jumper.Animator.enabled);
        Assert.False(jumper.GM.isDead);
        Assert.Equal(Spawn, jumper.Diver.transform.position);
    }

    [Fact]
    public void EnableAndDisableGO_ShowAndHideAnObject()
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);

        jumper.GM.enableGO(panel);
        Assert.True(panel.activeSelf);

        jumper.GM.disableGO(panel);
        Assert.False(panel.activeSelf);
        // A null object is accepted: the call must return without throwing.
        jumper.GM.enableGO(null);
    }

    [Fact]
    public void AJumperWhoFallsOutOfTheWorld_IsPutBackAtTheResetPoint()
    {
        // Far below the ground, one frame is enough to bring him back, and it counts as a reset
        // and not as a death.
        PutJumperAt(new Vector3(3f, -150f, 0f), 0f);

        Frames(1);

        Assert.Equal(Spawn, jumper.Diver.transform.position);
        Assert.False(jumper.GM.isDead);
        Assert.Empty(Errors);
    }
}
