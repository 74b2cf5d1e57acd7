using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// The game scene "Jump": a sunny park with a competition trampoline in the middle, three more around it, a
/// run-up track leading to the main bed, the spawn markers, the "EventSystem" object and the jumper.
/// </summary>
/// <remarks>
/// The main bed's long side runs along world z, the way the jumper faces and runs: the track comes from -z into
/// its near short end, the end mats lie at both short ends and the front camera watches from beyond the far one.
/// </remarks>
/// <remarks>
/// The game's systems are added by the partial hooks at the end of <see cref="Build"/>, each in its own file
/// beside this one (JumpScene.Game.cs, JumpScene.Cameras.cs, JumpScene.Controls.cs, JumpScene.Settings.cs, JumpScene.Online.cs); a hook with no body adds
/// nothing.
/// </remarks>
public static partial class JumpScene
{
    public const string Name = "Jump";

    /// <summary>Where the demo start drops the jumper: his centre 12 units up, above the main bed's middle.</summary>
    public static readonly Vector3 DemoSpawnPosition = new(0f, 12f, 0f);

    /// <summary>The lobby start: standing on the ground at the head of the run-up track, facing the main bed.</summary>
    public static readonly Vector3 LobbySpawnPosition = new(0f, 2.5f, -16.8f);

    /// <summary>The main trampoline's turn about world up: its bed's long side along z, the jumper's facing.</summary>
    public const float MainTrampolineYaw = 90f;

    /// <summary>The world z of the main frame's short ends (half the frame's length).</summary>
    private static readonly float MainEndZ = TrampolineSize.Competition.FrameWidth / 2f;

    /// <summary>The partners the scene's components must find; a missing one is a wiring fault, logged as an error.</summary>
    public static readonly string[] RequiredParts = ["Bounce", "BodyController", "TouchControl", "Orbit"];

    public static void Build(Scene scene)
    {
        foreach (var part in RequiredParts)
        {
            scene.RequirePart(part);
        }

        BuildSky(scene);
        BuildGround(scene);
        var main = TrampolineModel.Build(scene, "Trampoline", Vector3.Zero, MainTrampolineYaw);
        TrampolineModel.Build(scene, "Trampoline East", new Vector3(24f, 0f, 8f), 90f);
        TrampolineModel.Build(scene, "Trampoline West", new Vector3(-24f, 0f, 8f), 90f);
        TrampolineModel.Build(scene, "Trampoline North", new Vector3(0f, 0f, 32f));
        BuildSafetyMats(scene);

        var demoSpawn = new GameObject("DemoSpawn", scene);
        demoSpawn.transform.position = DemoSpawnPosition;
        var lobbySpawn = new GameObject("LobbySpawn", scene);
        lobbySpawn.transform.position = LobbySpawnPosition;

        var eventSystem = new GameObject("EventSystem", scene);
        var rig = BuildJumper(scene, demoSpawn.transform);
        rig.Diver.AddComponent<JumperTrace>();
        rig.Diver.AddComponent<Tricks.FlightAnalysis>().MainBed = main.Bed.transform;
        rig.Diver.AddComponent<Tricks.Routine>();
        var camera = BuildCamera(scene, main.Bed.transform.position);

        var parts = new JumpSceneParts(rig, eventSystem, main, demoSpawn.transform, lobbySpawn.transform, camera, scene);
        AddGameSystems(parts);
        AddCameras(parts);
        AddControls(parts);
        AddSettingsAndSound(parts);
        AddReplay(parts);
        AddMenus(parts);
        AddScenery(parts);
        var assist = scene.Engine.GetSystem<AssistSelection>().Current();
        ApplyAssist(parts, assist);
        AddOnlineServices(parts, assist);
        AddWardrobe(parts);
        GameWiring.Connect(rig.Diver.GetComponent<Bounce>()!, eventSystem.GetComponent<Game.GameManagement>(), parts.Screen, camera.GetComponentInParent<Cameras.Orbit>());
        if (eventSystem.GetComponent<Game.GameManagement>() is null)
        {
            eventSystem.AddComponent<JumpSceneStart>().demoSpawn = demoSpawn.transform;
        }
    }

    /// <summary>The game manager and the jumper's controllers.</summary>
    static partial void AddGameSystems(JumpSceneParts parts);

    /// <summary>The orbit camera and the picture-in-picture cameras.</summary>
    static partial void AddCameras(JumpSceneParts parts);

    /// <summary>The game screen: the touch controls and their canvas.</summary>
    static partial void AddControls(JumpSceneParts parts);

    /// <summary>The preset's tuning on the world, the jumper and the keyboard fingers.</summary>
    public static void ApplyAssist(JumpSceneParts parts, AssistPreset preset)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(preset);
        Physics.gravity = new Vector3(0f, -preset.Gravity, 0f);
        var diver = parts.Rig.Diver;
        if (diver.GetComponent<Bounce>() is { } bounce)
        {
            bounce.maxRealisticHeight = preset.TopHeight;
            bounce.maxUnrealisticHeight = preset.UnrealisticTopHeight;
            bounce.minHeight = preset.MinHeight;
        }

        if (diver.GetComponent<BodyController>() is { } body)
        {
            body.rotationStrength = preset.FlipSpeed;
            body.twistPower = preset.TwistSpeed;
            body.startTwistDelay = preset.TwistRampIn;
            body.endTwistDelay = preset.TwistRampOut;
            body.maxAdjustments = preset.AirSteering;
            body.landingRighting = preset.LandingRighting;
        }

        if (diver.GetComponent<HandleCollider>() is { } extent)
        {
            extent.smallestY = preset.FlipExtentSmallestHeight;
        }

        if (diver.GetComponent<RigidbodyFPSController>() is { } runUp)
        {
            runUp.jumpHeight = preset.StandingJumpHeight;
            runUp.speed = preset.RunSpeed;
        }

        if (parts.Screen?.Canvas.GetComponent<Controls.DesktopFingers>() is { } fingers)
        {
            fingers.steerRampSeconds = preset.SteerRampSeconds;
        }

        if (preset != AssistPreset.Classic)
        {
            Log.Info($"Assist preset: {preset.Name}");
        }
    }

    /// <summary>The language table, the preferences and their page, the music and the effect sounds.</summary>
    static partial void AddSettingsAndSound(JumpSceneParts parts);

    /// <summary>The recorder, the replay camera and the replay screen.</summary>
    static partial void AddReplay(JumpSceneParts parts);

    /// <summary>The menus, their pages and pop-ups, and the pause while they are open.</summary>
    static partial void AddMenus(JumpSceneParts parts);

    /// <summary>The coach, the world panels and the trampolines' signs.</summary>
    static partial void AddScenery(JumpSceneParts parts);

    /// <summary>
    /// The online services (server connection, tuning stats, banners), the banner boards and the network line; the
    /// server's tuning record is the classic preset's, so it tunes the jumper only under that one.
    /// </summary>
    static partial void AddOnlineServices(JumpSceneParts parts, AssistPreset assist);

    private static JumperRig BuildJumper(Scene scene, Transform spawn)
    {
        var rig = JumperRig.Build(scene);
        var diver = rig.Diver;
        diver.transform.SetPositionAndRotation(spawn.position, spawn.rotation);

        var animator = rig.TwistBody.GetComponent<Animator>() ?? rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController ??= JumperAnimatorController.Create();

        // His limbs' colliders and the body extent that slows his flips and twists read the pose in the fixed
        // step: posed once a frame, a tuck would turn him by a different amount at every frame rate.
        animator.updateMode = AnimatorUpdateMode.AnimatePhysics;

        var rayCasts = diver.AddComponent<RayCasts>();
        rayCasts.TwistBody = rig.TwistBody;
        rayCasts.noJumperMask = Physics.DefaultRaycastLayers & ~LayerMask.GetMask("Jumper");
        var bounce = diver.AddComponent<Bounce>();
        bounce.rayCasts = rayCasts;
        rayCasts.BounceProperties = bounce;
        return rig;
    }

    /// <summary>The sun's angle above the horizon, degrees.</summary>
    public const float SunElevation = 76f;

    private static void BuildSky(Scene scene)
    {
        var sky = new Material(ShaderKind.Sky) { name = "Sky" };
        sky.SetColor("_SkyColor", new Color(0.24f, 0.48f, 0.86f));
        sky.SetColor("_HorizonColor", new Color(0.78f, 0.86f, 0.95f));
        sky.SetColor("_GroundColor", new Color(0.36f, 0.42f, 0.32f));
        sky.SetColor("_Tint", Color.white);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.5f);
        // A light haze takes the ground's far edge into the horizon instead of a hard line against the sky.
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 130f;

        var sun = new GameObject("Sun", scene);
        // High and a little behind the far end: his shadow falls on the bed below him even at the top of a flight
        // (a quarter of his height above the bed toward the run-up side), so it reads where he will land.
        sun.transform.rotation = Rotations.Euler(SunElevation, 170f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;

        var daylight = sun.AddComponent<Lighting.DayAndNight>();
        daylight.SunRise = 360;
        daylight.SunSet = 1200;
        daylight.dayTimeColor = Color.white;
        daylight.sunRiseColor = new Color(1f, 0.78f, 0.62f);
        daylight.sunSetColor = new Color(1f, 0.56f, 0.4f);
        daylight.nightTimeColor = new Color(0.1f, 0.12f, 0.26f);
        daylight.dayTimeIntensity = light.intensity;
        daylight.sunRiseIntensity = 0.65f;
        daylight.sunSetIntensity = 0.55f;
        daylight.nightTimeIntensity = 0.12f;
        daylight.dayAmbientLight = RenderSettings.ambientLight;
    }

    private static void BuildGround(Scene scene)
    {
        var ground = Slab(scene, "Ground", new Vector3(240f, 1f, 240f), new Vector3(0f, -0.5f, 0f), new Color(1f, 1f, 1f));
        ground.tag = RayCasts.FloorTag;
        // Nothing lies below the ground to be shadowed by it; drawn into the shadow map it would fill all of it.
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
        var material = ground.GetComponent<MeshRenderer>()!.sharedMaterial!;
        material.mainTexture = GrassTexture();
        material.mainTextureScale = new Vector2(40f, 40f);

        // The run-up track: a rubber strip along z from behind the lobby spawn to the near end mat.
        var trackEnd = -MainEndZ - EndMatGap - EndMatLength;
        var trackLength = trackEnd - TrackHeadZ;
        var trackMiddle = new Vector3(0f, 0f, (TrackHeadZ + trackEnd) / 2f);
        var track = Slab(scene, "RunUpTrack", new Vector3(4.5f, TrackHeight, trackLength), trackMiddle + new Vector3(0f, TrackHeight / 2f, 0f), new Color(0.62f, 0.22f, 0.16f));
        track.tag = RayCasts.FloorTag;
        foreach (var x in (ReadOnlySpan<float>)[-2.1f, 2.1f])
        {
            Slab(scene, "TrackLine", new Vector3(0.12f, 0.045f, trackLength), trackMiddle + new Vector3(x, 0.025f, 0f), Color.white).tag = RayCasts.FloorTag;
        }
    }

    private const float TrackHeight = 0.04f;

    /// <summary>Where the run-up track begins, behind the lobby spawn.</summary>
    private const float TrackHeadZ = -30.8f;

    /// <summary>The end mats' length along z and their gap from the frame's short end.</summary>
    private const float EndMatLength = 4f;
    private const float EndMatGap = 0.35f;

    /// <summary>Blue landing mats on the ground at the main trampoline's short ends: the near one at the track's end.</summary>
    private static void BuildSafetyMats(Scene scene)
    {
        var blue = new Color(0.1f, 0.33f, 0.8f);
        var width = TrampolineSize.Competition.FrameDepth + 1.3f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var z = side * (MainEndZ + EndMatGap + EndMatLength / 2f);
            Slab(scene, "SafetyMat", new Vector3(width, MatHeight, EndMatLength), new Vector3(0f, MatHeight / 2f, z), blue).tag = RayCasts.FloorTag;
            BuildMatRamp(scene, side, width, blue);
        }
    }

    private const float MatHeight = 0.3f;
    private const float MatRampLength = 2f;
    private const float MatRampThickness = 0.1f;

    /// <summary>
    /// A slope up to a mat's outer edge. A runner meeting the mat's square edge at full speed was either stopped
    /// dead or thrown a unit into the air, and thrown, he flew on into the frame; up the slope he keeps his feet.
    /// </summary>
    private static void BuildMatRamp(Scene scene, float side, float width, Color color)
    {
        var edge = side * (MainEndZ + EndMatGap + EndMatLength);
        var foot = edge + (side * MatRampLength);
        const float Low = TrackHeight;
        var angle = MathF.Atan2(MatHeight - Low, MatRampLength) * Mathx.Rad2Deg;
        var rotation = Rotations.Euler(side * angle, 0f, 0f);
        var topMiddle = new Vector3(0f, (MatHeight + Low) / 2f, (edge + foot) / 2f);
        var length = MathF.Sqrt((MatRampLength * MatRampLength) + ((MatHeight - Low) * (MatHeight - Low)));
        var ramp = Slab(scene, "SafetyMatRamp", new Vector3(width, MatRampThickness, length), topMiddle - (rotation.Rotate(Vectors.Up) * (MatRampThickness / 2f)), color);
        ramp.transform.rotation = rotation;
        ramp.tag = RayCasts.FloorTag;
    }

    private static GameObject Slab(Scene scene, string name, Vector3 size, Vector3 position, Color color)
    {
        var slab = new GameObject(name, scene);
        slab.transform.position = position;
        slab.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(size);
        slab.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { name = name, color = color };
        slab.AddComponent<BoxCollider>().size = size;
        return slab;
    }

    /// <summary>Mown grass: two greens in stripes with a little noise.</summary>
    private static Texture2D GrassTexture()
    {
        const int size = 64;
        var pixels = new Color32[size * size];
#pragma warning disable RS0030 // the grass's noise, drawn from a fixed seed once per build of the scene: pixels only, never the simulation; the engine's source would draw other pixels
        var random = new System.Random(7);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var stripe = y < size / 2 ? 0 : 10;
                var noise = random.Next(-8, 9);
                pixels[y * size + x] = new Color32((byte)(62 + stripe / 2 + noise), (byte)(128 + stripe + noise), (byte)(52 + noise), 255);
            }
        }
#pragma warning restore RS0030

        var texture = new Texture2D(size, size) { name = "Grass", wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Until the orbit camera exists: a fixed camera beside the main bed that frames a full bounce.</summary>
    private static Camera BuildCamera(Scene scene, Vector3 bed)
    {
        var camera = new GameObject("Main Camera", scene) { tag = "MainCamera" };
        camera.transform.position = bed + new Vector3(9f, 5f, -30f);
        camera.transform.LookAt(bed + new Vector3(0f, 6f, 0f));
        var lens = camera.AddComponent<Camera>();
        lens.fieldOfView = 50f;
        lens.nearClipPlane = 0.3f;
        lens.farClipPlane = 600f;
        return lens;
    }
}
