using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>
    /// The scene's flip speed factor (<see cref="BodyController.rotationStrength"/>): a full-strength back somersault
    /// held open (about 0.47 × this) turns 320 degrees in a flight from the top height and lands on the feet a little
    /// short; a tuck held for the first half second of the flight makes up the rest (about 360 degrees).
    /// </summary>
    public const float FlipSpeed = 220f;

    /// <summary>
    /// The height below which the body extent stops slowing a front or back flip (<see cref="HandleCollider.smallestY"/>):
    /// none, so a tuck (about 1.6 units from top to bottom) still counts its height and turns about 2.4 times as fast
    /// as the open body. With the extent's default of 2 a tuck counted as no height at all and turned 3.3 times as
    /// fast: half a second of it put a full-strength somersault 130 degrees past the turn, onto his head.
    /// </summary>
    public const float FlipExtentSmallestHeight = 0f;

    /// <summary>
    /// The scene's twist speed factor (<see cref="BodyController.twistPower"/>): a full twist input started in the whip window
    /// turns the body, arms wrapped in the twisting pose, at this many degrees per second: a full twist in 1.2 s.
    /// </summary>
    public const float TwistSpeed = 300f;

    /// <summary>
    /// The scene's in-air steering (<see cref="BodyController.maxAdjustments"/>): degrees per second that a full push of
    /// the stick tilts him in the air, enough to right a 30 degree over-rotation within one flight from the top height.
    /// </summary>
    public const float AirSteering = 12f;

    /// <summary>
    /// The scene's take-off steering (<see cref="JumperIntent.ControlJoystickSensitivity"/>): a full push through a
    /// contact leans the take-off about 4 degrees, some three units of travel in a flight from the top height, so he
    /// comes down on the bed again.
    /// </summary>
    public const float TakeOffSteering = 0.07f;

    /// <summary>The scene's jump from standing (<see cref="RigidbodyFPSController.jumpHeight"/>): √(2 × 50) = 10 units per second upward.</summary>
    public const float RunJumpHeight = 50f;

    /// <summary>
    /// The game manager and its script commands on "EventSystem"; the body controller, run-up controller and
    /// body extent on the jumper's outer object; the ragdoll builder on his twist body; and the links between them.
    /// </summary>
    static partial void AddGameSystems(JumpSceneParts parts)
    {
        var rig = parts.Rig;
        var diver = rig.Diver;
        var bounce = diver.GetComponent<Bounce>()!;
        var animator = rig.TwistBody.GetComponent<Animator>();

        // He starts in the air, where the standing capsule is off; the standing set-up turns it on.
        rig.Capsule.enabled = false;

        // The speeds of his flips, twists, steering and jumps are the assist preset's (AssistPreset, applied by the
        // scene once everything is built); classic's are the constants above.
        var bodyController = diver.AddComponent<BodyController>();
        bodyController.Jumper = rig.Body;
        bodyController.TwistBody = rig.TwistBody;
        bodyController.JumperAnimator = animator;

        var runUp = diver.AddComponent<RigidbodyFPSController>();
        diver.AddComponent<HandleCollider>().allBones = rig.AllBones;

        var ragdoll = rig.TwistBody.gameObject.AddComponent<RagdollCreator>();
        ragdoll.mainBody = rig.mainBody;
        ragdoll.pelvis = rig.pelvis;
        ragdoll.thighL = rig.thighL;
        ragdoll.thighR = rig.thighR;
        ragdoll.calfL = rig.calfL;
        ragdoll.calfR = rig.calfR;
        ragdoll.upperArmL = rig.upperArmL;
        ragdoll.upperArmR = rig.upperArmR;
        ragdoll.lowerArmL = rig.lowerArmL;
        ragdoll.lowerArmR = rig.lowerArmR;
        ragdoll.middleSpine = rig.middleSpine;
        ragdoll.head = rig.head;

        var gm = parts.EventSystem.AddComponent<GameManagement>();
        gm.demoVersionStartSpawn = parts.DemoSpawn;
        gm.lobbyStartSpawn = parts.LobbySpawn;
        gm.isDemo = true;
        gm.Jumper = rig.Body;
        gm.TwistBody = rig.TwistBody;
        gm.BounceProperties = bounce;
        parts.EventSystem.AddComponent<GameCommands>().GM = gm;

        bounce.Intent.ControlJoystickSensitivity = TakeOffSteering;
        bounce.BC = bodyController;
        bounce.RigidBodyController = runUp;
    }
}
