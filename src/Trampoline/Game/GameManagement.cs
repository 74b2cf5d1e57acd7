using System.Numerics;
using Trampoline.App;
using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Jumper;
using Trampoline.Online;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Storage;

namespace Trampoline.Game;

/// <summary>
/// Runs play in the game scene: places the jumper at the start and on every reset, turns a fatal contact into
/// the death sequence (ragdoll, solid beds), moves the reset point to where the jumper is (the reset pin) and
/// switches the jumper's controls around a replay. Lives on "EventSystem". The jumper does not call it: the scene
/// subscribes <see cref="Dead"/> to the contact analysis's <see cref="RayCasts.FatalContact"/>, and the game's
/// decision that he is dead is the jumper's <see cref="JumperIntent.isDead"/>.
/// </summary>
public class GameManagement : Behaviour
{
    /// <summary>Spawn marker used when <see cref="isDemo"/> is false.</summary>
    public Transform? lobbyStartSpawn;

    /// <summary>Spawn marker used when <see cref="isDemo"/> is true.</summary>
    public Transform? demoVersionStartSpawn;

    public bool isDemo = true;

    /// <summary>The outer jumper's rigid body.</summary>
    public Rigidbody? Jumper;

    /// <summary>Inner twist body: carries the animator and the ragdoll builder.</summary>
    public Transform? TwistBody;

    /// <summary>The jumper's bounce component, the way to his other components.</summary>
    public Bounce? BounceProperties;

    /// <summary>The menus and pop-ups, taken from this object.</summary>
    public IMenu? menu;

    /// <summary>The name of the menu page with the tutorial video.</summary>
    public const string TutorialPage = "TutorialVideo";

    /// <summary>The preferences, taken from this object when it is created.</summary>
    public Settings? settings;

    /// <summary>The music and effects levels, taken from this object when it is created.</summary>
    public SoundManager? soundManager;

    /// <summary>World position of the chosen spawn marker, read at scene start.</summary>
    public Vector3 startingPosition;

    /// <summary>The spawn marker's rotation at scene start, Euler degrees.</summary>
    public Vector3 startingRotation;

    private Vector3 StartPosition;

    /// <summary>Current reset rotation of the outer jumper.</summary>
    public Quaternion StartRotation = Quaternion.Identity;

    private Vector3 startCenterOfMass;

    /// <summary>The jumper is dead (ragdoll active) until the next reset; kept by the jumper (<see cref="JumperIntent.isDead"/>).</summary>
    public bool isDead
    {
        get => BounceProperties?.Intent.isDead ?? false;
        set
        {
            if (BounceProperties is { } bounce)
            {
                bounce.Intent.isDead = value;
            }
        }
    }

    /// <summary>Build number of the one-time music volume reset.</summary>
    public int buildUpdatedNeeded;

    /// <summary>The jumper's mass after every reset.</summary>
    public const float JumperMass = 70f;

    /// <summary>The camera switch, taken from this object.</summary>
    public CameraManager? camManager;

    /// <summary>The online manager, taken from this object (the scene may add it after this component).</summary>
    public OnlineManager? OM;

    /// <summary>The touch controls on the game screen; set by the scene.</summary>
    public TouchControl? TC;

    /// <summary>The replay recorder, taken from this object (it lives above the game manager, so it is known by what is switched on it).</summary>
    public IRecorderSwitch? replayRecorder;

    private readonly MissingPartLog missingParts = new("GameManagement");

    /// <summary>
    /// False between <c>enableAllControls(false)</c> and <c>enableAllControls(true)</c>: the jumper is held where he is
    /// put (kinematic, no run-up), as nothing of his own would keep him on his feet.
    /// </summary>
    private bool controlsOn = true;

    /// <summary>The current reset point, world.</summary>
    public Vector3 ResetPosition => StartPosition;

    private BodyController? BC => BounceProperties?.BC;

    private RayCasts? Contacts => BounceProperties?.rayCasts;

    private RigidbodyFPSController? RunUp => BounceProperties?.RigidBodyController;

    private Orbit? cachedOrbit;

    /// <summary>The scene's orbit camera, looked up until there is one.</summary>
    private Orbit? View => cachedOrbit is { IsDestroyed: false } ? cachedOrbit : cachedOrbit = Orbit.Find();

    private RagdollCreator? Ragdoll => TwistBody?.GetComponent<RagdollCreator>();

    private Animator? JumperAnimator => TwistBody?.GetComponent<Animator>() ?? BC?.JumperAnimator;

    protected override void Awake()
    {
        camManager = GetComponent<CameraManager>();
        settings = GetComponent<Settings>();
        soundManager = GetComponent<SoundManager>();
        replayRecorder = GetComponent<IRecorderSwitch>();
        menu = GetComponent<IMenu>();
        OM = GetComponent<OnlineManager>();
        ResetMusicVolumeOnce();
    }

    protected override void Start()
    {
        // The scene may add the camera manager after this component.
        camManager ??= GetComponent<CameraManager>();
        replayRecorder ??= GetComponent<IRecorderSwitch>();
        menu ??= GetComponent<IMenu>();
        OM ??= GetComponent<OnlineManager>();
        var spawn = isDemo ? demoVersionStartSpawn : lobbyStartSpawn;
        if (spawn is not null)
        {
            startingPosition = spawn.position;
            startingRotation = spawn.eulerAngles;
        }
        else if (Jumper is not null)
        {
            Log.Error($"GameManagement: no {(isDemo ? "demo" : "lobby")} spawn marker is set; the jumper starts where the scene put him");
            startingPosition = Jumper.transform.position;
            startingRotation = Jumper.transform.eulerAngles;
        }

        if (Jumper is not null)
        {
            startCenterOfMass = Jumper.centerOfMass;
        }

        resetGame();

        if (!PlayerPrefs.HasKey("firstTime"))
        {
            PlayerPrefs.SetInt("firstTime", 1);
            PlayerPrefs.Save();

            // Nobody watches a scripted or headless run: the tutorial would only stand over its pictures and pause it.
            if (!Application.isUnattended)
            {
                startTutorial();
            }
        }
    }

    protected override void Update()
    {
        // Only the ragdoll's bodies may move while he is dead.
        if (isDead)
        {
            Jumper?.Sleep();
        }
        else if (Jumper is { } body && !(body.position.Y > LowestPoint))
        {
            // Fallen through the world (or placed where nothing holds him): nobody could ever get him back.
            Log.Info("GameManagement: the jumper fell out of the world; he is put back at the reset point");
            resetJumper();
        }
    }

    /// <summary>Below this height (world units) the jumper has left the world and is put back.</summary>
    public const float LowestPoint = -100f;

    /// <summary>Once per build: a store of this version whose "build" is older loses its music volume.</summary>
    private void ResetMusicVolumeOnce()
    {
        if (!PlayerPrefs.HasKey("version") || PlayerPrefs.GetString("version") != Application.version)
        {
            return;
        }

        if (PlayerPrefs.HasKey("build") && PlayerPrefs.GetInt("build") == buildUpdatedNeeded)
        {
            return;
        }

        PlayerPrefs.DeleteKey("musicVolume");
        PlayerPrefs.SetInt("build", buildUpdatedNeeded);
        PlayerPrefs.Save();
        if (soundManager is not null)
        {
            soundManager.setMusicVolume(0f);
        }
        else
        {
            // Without the sound manager the level still goes to the mixer, where it is heard.
            Engine.Current?.GetSystem<AudioMixer>().SetFloat(AudioMixer.MusicParameter, 0f);
        }
    }

    /// <summary>Back to the spawn (a reset pin is forgotten), the jumper reset, every menu closed.</summary>
    public void resetGame()
    {
        StartPosition = startingPosition;
        StartRotation = Rotations.Euler(startingRotation);
        resetJumper();
        if (menu is not null)
        {
            menu.closeAll();
        }
        else
        {
            ReportMissing("HandleMenu", "menus are not closed");
        }
    }

    /// <summary>Puts the living jumper at the current reset point: the reset pin if one was set since the last <see cref="resetGame"/>.</summary>
    public void resetJumper() => ResetJumperAt(StartPosition, StartRotation);

    /// <summary>Everything a reset clears, with the jumper put at rest at <paramref name="position"/>, turned <paramref name="rotation"/>.</summary>
    private void ResetJumperAt(Vector3 position, Quaternion rotation)
    {
        Ragdoll?.StopRagdoll();
        if (TwistBody is { } twist)
        {
            twist.localPosition = Vector3.Zero;
        }

        ResetRigidbody();
        if (TC is { } touch)
        {
            touch.TwistLerp = 0f;
            touch.TwistLock = 0f;
            touch.flipJoystickLockedUntilInAir = false;
        }
        else
        {
            ReportMissing("TouchControl", "its twist state is not cleared");
        }

        BounceProperties?.Intent.ClearStopBounce();

        if (BC is { } bodyController)
        {
            bodyController.currentRotationStrength = Vector3.Zero;
            bodyController.nextRotationStrenght = Vector3.Zero;
            bodyController.twistStrength = 0f;
        }

        if (TwistBody is { } twistBody)
        {
            twistBody.localRotation = Quaternion.Identity;
        }

        if (Jumper is { } jumper)
        {
            jumper.transform.SetPositionAndRotation(position, rotation);
        }

        BounceProperties?.CancelBounces();

        if (View is { } view)
        {
            view.CameraToInAir();
        }
        else
        {
            ReportMissing("Orbit", "the camera is not put in its in-air view");
        }

        BC?.EnableTrampolineColliders(false);
        if (RunUp is { } runUp)
        {
            runUp.enabled = controlsOn;
        }

        ResetAnimator();
        isDead = false;
        JumperReset?.Invoke();
    }

    /// <summary>Raised at the end of every reset of the jumper (<see cref="resetJumper"/>, <see cref="resetGame"/>).</summary>
    public event Action? JumperReset;

    /// <summary>Raised once per death sequence, after it started: head first on a bed (true) or on the floor (false).</summary>
    public event Action<bool>? Died;

    private void ResetRigidbody()
    {
        if (Jumper is not { } body)
        {
            return;
        }

        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.centerOfMass = startCenterOfMass;
        body.ResetInertiaTensor();
        body.ResetCenterOfMass();
        body.mass = JumperMass;
        body.isKinematic = !controlsOn;
    }

    private void ResetAnimator()
    {
        if (JumperAnimator is not { } animator)
        {
            return;
        }

        animator.SetBool(JumperAnimation.IsGrounded, false);
        animator.SetBool(JumperAnimation.Walking, false);
        animator.SetBool(JumperAnimation.Jump, false);
        animator.SetBool(JumperAnimation.HasRotation, false);
        animator.Play(JumperAnimation.InAirState, -1, 0f);
    }

    /// <summary>The death sequence, once: beds solid, run-up off, ragdoll on.</summary>
    public void Dead(bool byTramp)
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        BC?.EnableTrampolineColliders(true);
        if (RunUp is { } runUp)
        {
            runUp.enabled = false;
        }

        Ragdoll?.StartRagdoll();
        if (View is { } view)
        {
            view.CameraToDead();
        }
        else
        {
            ReportMissing("Orbit", "the camera does not move to its dead view");
        }

        Log.Info(byTramp ? "GameManagement: the jumper landed head first on a bed" : "GameManagement: the jumper crashed on the floor");
        Died?.Invoke(byTramp);
    }

    /// <summary>Moves the reset point above the ground below the jumper, keeping his heading.</summary>
    public void setResetPin()
    {
        if (Jumper is not { } body)
        {
            return;
        }

        if (Contacts is not { } contacts)
        {
            Log.Error("GameManagement: the jumper has no RayCasts; the reset pin stays where it was");
            return;
        }

        StartPosition = contacts.getResetPoint(body.position);
        StartRotation = Rotations.Euler(0f, body.transform.eulerAngles.Y, 0f);
    }

    /// <summary>
    /// Switches the jumper's animator and control components (off for a replay), then resets him: a dead jumper at
    /// the reset point, a living one where he is, turned as he is, so that the switch itself never moves him.
    /// </summary>
    public void enableAllControls(bool state)
    {
        if (JumperAnimator is { } animator)
        {
            animator.enabled = state;
        }

        if (TC is { } touch)
        {
            touch.enabled = state;
        }
        else
        {
            ReportMissing("TouchControl", "the touch controls are not switched");
        }

        if (BC is { } bodyController)
        {
            bodyController.enabled = state;
        }

        if (Contacts is { } contacts)
        {
            contacts.enabled = state;
        }

        if (BounceProperties is { } bounce)
        {
            bounce.enabled = state;
        }

        controlsOn = state;
        if (isDead || Jumper is not { } body)
        {
            resetJumper();
            return;
        }

        // The reset straightens the twist body: its turn goes into the outer body, so the body he shows keeps its pose.
        var outer = body.transform;
        var turned = TwistBody is { } twist ? outer.rotation * twist.localRotation : outer.rotation;
        var standing = BC is { groundedSettings: true };
        ResetJumperAt(outer.position, turned);
        if (state && standing && BC is { } controller)
        {
            // The reset set him up for flying; standing where he stood, he is set up for standing again at once
            // (solid beds, upright, the standing animation) before the physics moves him.
            controller.ApplyStandingSetUp();
        }
    }

    /// <summary>Recorder on, or recording toggled.</summary>
    public void enableRecorder()
    {
        if (replayRecorder is not { } recorder)
        {
            ReportMissing("RepalyRecorder", "recording cannot be switched");
            return;
        }

        if (!recorder.enabled)
        {
            recorder.enabled = true;
            return;
        }

        if (recorder.record)
        {
            recorder.record = false;
        }
        else
        {
            recorder.record = true;
            recorder.isPlaying = false;
        }
    }

    /// <summary>Shows a UI object unless a replay is open.</summary>
    public void enableGO(GameObject? GO)
    {
        if (GO is not null && !GO.activeSelf && replayRecorder is not { replayOpen: true })
        {
            GO.SetActive(true);
        }
    }

    public void disableGO(GameObject? GO)
    {
        if (GO is not null && GO.activeSelf)
        {
            GO.SetActive(false);
        }
    }

    /// <summary>Opens the tutorial video page.</summary>
    public void startTutorial()
    {
        if (menu is not null)
        {
            menu.openSingleGO(TutorialPage);
        }
        else
        {
            ReportMissing("HandleMenu", "the tutorial video is not opened");
        }
    }

    /// <summary>Writes once per collaborator and effect that a component of a later build step is absent.</summary>
    private void ReportMissing(string component, string effect) => missingParts.Report(component, effect);
}
