/*
 * Assembles a small playable scene in code, in an order the parts depend on. The constructor makes
 * the ground and the bed, then the jumper from the outer body inwards; BuildSkeleton hangs the
 * bones below the twist body and hands them to the ragdoll builder. Only then are the jumper's
 * components linked to each other, and the game manager, which needs them, is activated last. The
 * properties give tests direct access to the parts, and the simulation advances only when a test
 * runs frames.
 */
using System.Numerics;
using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;

namespace Trampoline.Tests.Game;

/// <summary>
/// A jumper set up as the game scene sets him up (outer body with its components, twist body with animator and
/// ragdoll builder, twelve ragdoll bones with colliders), an "EventSystem" with the game manager, a floor and
/// a bed. Bone heights follow the reference proportions for a 4.6 unit jumper with the feet at -2.5.
/// </summary>
internal sealed class TestJumper
{
    /// <summary>
    /// Serves both as the layer of his objects and as the bit taken out of his contact mask, so the
    /// two cannot drift apart.
    /// </summary>
    public const int JumperLayer = 8;

    /// <summary>
    /// Without a bed the Bed property stays null. The configure callback can change the game
    /// manager's fields before it wakes.
    /// </summary>
    public TestJumper(Vector3 spawn, bool withBed = true, Action<GameManagement>? configure = null)
    {
        Floor = new GameObject("Ground") { tag = "Floor" };
        // A box 1 thick centred at -0.5 has its top at height 0, which lets tests read heights
        // above the ground straight from Y.
        Floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);

        if (withBed)
        {
            Bed = new GameObject("Bed") { tag = "Tramp" };
            // The bed's surface lies at 3.2, half its thickness of 0.4 above the centre.
            Bed.transform.position = new Vector3(0f, 3f, 0f);
            var box = Bed.AddComponent<BoxCollider>();
            box.size = new Vector3(11.3f, 0.4f, 5.6f);
            box.isTrigger = true;
        }

        // The marker is an object of its own and not a child of the jumper, so the spawn point
        // stays put while he moves.
        var marker = new GameObject("Spawn").transform;
        marker.position = spawn;

        Diver = new GameObject("Diver") { tag = "Diver", layer = JumperLayer };
        Diver.transform.position = spawn;
        Body = Diver.AddComponent<Rigidbody>();
        Body.mass = 70f;
        Capsule = Diver.AddComponent<CapsuleCollider>();
        // Centre -0.2 with a height of 4.6 spans -2.5 to 2.1, which puts the lower end at the
        // feet.
        Capsule.center = new Vector3(0f, -0.2f, 0f);
        Capsule.height = 4.6f;
        Capsule.radius = 0.8f;

        // As in the game scene: he starts in the air, where the standing capsule is off. Left on, the capsule
        // would sit where the body extent's start puts its centre (the spawn's world position, in his own
        // frame) and swing through the bed as he somersaults.
        Capsule.enabled = false;

        // Two nested transforms keep the motions apart: flips turn the outer body, twists turn
        // this child, and the bones below it follow both.
        TwistBody = new GameObject("TwistBody", Diver.transform).transform;
        TwistBody.gameObject.layer = JumperLayer;
        Animator = TwistBody.gameObject.AddComponent<Animator>();
        Animator.runtimeAnimatorController = Controller();
        Ragdoll = TwistBody.gameObject.AddComponent<RagdollCreator>();
        // Needs the twist body and the ragdoll builder to exist, and fills AllBones, which the
        // body extent copies further down.
        BuildSkeleton();

        Bounce = Diver.AddComponent<Bounce>();
        // If adding Bounce has already brought a RayCasts along, that one is used, so that he does
        // not carry two.
        Contacts = Diver.GetComponent<RayCasts>() ?? Diver.AddComponent<RayCasts>();
        Contacts.TwistBody = TwistBody;
        Contacts.BounceProperties = Bounce;
        Bounce.rayCasts = Contacts;
        // Clears bit 8 (value 256) from the default mask, so his contact rays pass through his own
        // body and bones.
        Contacts.noJumperMask = Physics.DefaultRaycastLayers & ~(1 << JumperLayer);
        BC = Diver.AddComponent<BodyController>();
        BC.Jumper = Body;
        BC.TwistBody = TwistBody;
        BC.JumperAnimator = Animator;
        RunUp = Diver.AddComponent<RigidbodyFPSController>();
        Extent = Diver.AddComponent<HandleCollider>();
        Extent.allBones = AllBones.ToArray();
        // Bounce exists before the controller and the run-up do, so these links can only be set
        // now.
        Bounce.BC = BC;
        Bounce.RigidBodyController = RunUp;

        // Built inactive so the game manager wakes up with every field set, as a scene builds it.
        EventSystem = new GameObject("EventSystem");
        EventSystem.SetActive(false);
        GM = EventSystem.AddComponent<GameManagement>();
        GM.Jumper = Body;
        GM.TwistBody = TwistBody;
        GM.BounceProperties = Bounce;
        GameWiring.ConnectGame(Bounce, GM);
        // Both start points share one marker, so he starts at the given spawn whichever of them
        // the manager picks.
        GM.demoVersionStartSpawn = marker;
        GM.lobbyStartSpawn = marker;
        configure?.Invoke(GM);
        EventSystem.SetActive(true);
    }

    public GameObject Floor { get; }

    public GameObject? Bed { get; }

    public GameObject Diver { get; }

    public Rigidbody Body { get; }

    public CapsuleCollider Capsule { get; }

    public Transform TwistBody { get; }

    public Animator Animator { get; }

    public RagdollCreator Ragdoll { get; }

    public Bounce Bounce { get; }

    public RayCasts Contacts { get; }

    public BodyController BC { get; }

    public RigidbodyFPSController RunUp { get; }

    public HandleCollider Extent { get; }

    public GameObject EventSystem { get; }

    public GameManagement GM { get; }

    public List<Transform> AllBones { get; } = [];

    public Dictionary<JumperBone, Transform> Bones { get; } = [];

    /// <summary>Every parameter and the two code-named states of the jumper's animation.</summary>
    public static AnimatorController Controller()
    {
        // Parameters and states are matched by their text, so a name the game code uses has to be
        // spelled the same here. "InAir" is both a parameter and a state.
        var controller = new AnimatorController("TestJumper");
        foreach (var name in new[] { "isGrounded", "InAir", "Walking", "Jump", "isReadyToWalk", "hasRotation", "Twist", "PositionPressed", "SideLandedRight" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }

        foreach (var name in new[] { "RunSpeedX", "RunSpeedY", "LandingVelo", "pucking", "TuckPikeStraight", "Freestyle" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Float);
        }

        foreach (var name in new[] { "Land", "StandingJump", "StomachJump", "BackJump", "SideJump" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }

        controller.defaultState = controller.AddState("InAir");
        controller.AddState("LandHard");
        return controller;
    }

    /// <summary>
    /// Creates the bones, gives twelve of them capsules, and fills Bones, AllBones and the ragdoll
    /// builder's references.
    /// </summary>
    private void BuildSkeleton()
    {
        // Also decides which bones get a collider: one that is missing here, such as a hand or a
        // foot, gets only a transform.
        var radius = new Dictionary<JumperBone, float>
        {
            [JumperBone.Root] = 0.35f, [JumperBone.Pelvis] = 0.45f, [JumperBone.Spine] = 0.45f, [JumperBone.Head] = 0.3f,
            [JumperBone.ThighL] = 0.25f, [JumperBone.ThighR] = 0.25f, [JumperBone.CalfL] = 0.2f, [JumperBone.CalfR] = 0.2f,
            [JumperBone.UpperArmL] = 0.15f, [JumperBone.UpperArmR] = 0.15f, [JumperBone.LowerArmL] = 0.13f, [JumperBone.LowerArmR] = 0.13f,
        };
        // Names the joint where each capsule ends. It must have an entry for each bone in the
        // radius table, or the lookup below throws.
        var child = new Dictionary<JumperBone, JumperBone>
        {
            [JumperBone.Root] = JumperBone.Spine, [JumperBone.Pelvis] = JumperBone.Spine, [JumperBone.Spine] = JumperBone.Chest,
            [JumperBone.Head] = JumperBone.HeadTop, [JumperBone.ThighL] = JumperBone.CalfL, [JumperBone.ThighR] = JumperBone.CalfR,
            [JumperBone.CalfL] = JumperBone.FootL, [JumperBone.CalfR] = JumperBone.FootR, [JumperBone.UpperArmL] = JumperBone.LowerArmL,
            [JumperBone.UpperArmR] = JumperBone.LowerArmR, [JumperBone.LowerArmL] = JumperBone.HandL, [JumperBone.LowerArmR] = JumperBone.HandR,
        };

        // Relies on JumperSkeleton.All listing a parent before its children, because the parent is
        // looked up among the bones already made.
        foreach (var bone in JumperSkeleton.All)
        {
            // A bone without a parent hangs directly on the twist body.
            var parent = JumperSkeleton.Parent(bone) is { } p ? Bones[p] : TwistBody;
            var transform = new GameObject(JumperSkeleton.Name(bone), parent) { layer = JumperLayer }.transform;
            transform.localPosition = JumperSkeleton.RestLocalPosition(bone);
            Bones[bone] = transform;
            if (radius.TryGetValue(bone, out var r))
            {
                // A capsule from this bone's joint to the next one, along the bone's own up or down.
                var toChild = JumperSkeleton.RestPosition(child[bone]) - JumperSkeleton.RestPosition(bone);
                var capsule = transform.gameObject.AddComponent<CapsuleCollider>();
                capsule.radius = r;
                // A capsule's height includes its two round ends, so it cannot be less than twice
                // the radius: 0.26 for a lower arm of radius 0.13. Only the vertical distance to
                // the next joint counts.
                capsule.height = MathF.Max(MathF.Abs(toChild.Y), 2f * r);
                // Half the signed distance puts the capsule midway between the joints, below the
                // bone when the next joint is lower.
                capsule.center = new Vector3(0f, toChild.Y / 2f, 0f);
            }
        }

        // These are the pelvis and the outer points of head, hands and feet, from which the body
        // extent is measured.
        foreach (var bone in new[] { JumperBone.HeadTop, JumperBone.Head, JumperBone.HandL, JumperBone.HandR, JumperBone.FootL, JumperBone.FootR, JumperBone.ToesL, JumperBone.ToesR, JumperBone.Pelvis })
        {
            AllBones.Add(Bones[bone]);
        }

        // The twelve bones assigned here are the same twelve that got capsules, so each ragdoll
        // part has a shape to collide with.
        Ragdoll.mainBody = Bones[JumperBone.Root];
        Ragdoll.pelvis = Bones[JumperBone.Pelvis];
        Ragdoll.thighL = Bones[JumperBone.ThighL];
        Ragdoll.thighR = Bones[JumperBone.ThighR];
        Ragdoll.calfL = Bones[JumperBone.CalfL];
        Ragdoll.calfR = Bones[JumperBone.CalfR];
        Ragdoll.upperArmL = Bones[JumperBone.UpperArmL];
        Ragdoll.upperArmR = Bones[JumperBone.UpperArmR];
        Ragdoll.lowerArmL = Bones[JumperBone.LowerArmL];
        Ragdoll.lowerArmR = Bones[JumperBone.LowerArmR];
        Ragdoll.middleSpine = Bones[JumperBone.Spine];
        Ragdoll.head = Bones[JumperBone.Head];
    }
}
