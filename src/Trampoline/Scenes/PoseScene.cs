using System.Globalization;
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// "Pose": the dressed jumper held in one named pose on a competition trampoline, lit and framed, for looking at
/// poses. The name is a trick position ("tuck", "MethodGrab"), a state of the jumper's animator ("LandHard",
/// "Walking") or any clip of <see cref="JumperPoses"/> ("RunForward"), matched without regard to case and
/// optionally followed by "@" and a normalised time ("Walking@0.25"); the default time is the middle of the
/// motion. Ground poses stand on the bed, the others float above it. "Trampoline" shows the whole trampoline
/// with the jumper standing on it. The engine's <see cref="PoseSelection"/> says which pose to show.
/// </summary>
public static class PoseScene
{
    public const string Name = "Pose";

    /// <summary>The view of the whole trampoline.</summary>
    public const string TrampolineView = "Trampoline";

    /// <summary>How far above the bed the lowest bone of a flying pose is held.</summary>
    public const float FlightClearance = 1.4f;

    private static readonly HashSet<string> GroundMotions = new(StringComparer.Ordinal)
    {
        "Idle", "Walking", "Land", "LandHard", "StandUp", "WalkForward", "RunForward", "StepLeft", "StepRight",
    };

    /// <summary>Every name the scene can show.</summary>
    public static IEnumerable<string> PoseNames =>
        JumperAnimatorController.StateNames.Concat(JumperPoses.Clips.Keys).Append(TrampolineView).Distinct(StringComparer.Ordinal);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var (requested, time) = Parse(scene.Engine.GetSystem<PoseSelection>().Pose);
        var wholeTrampoline = string.Equals(requested, TrampolineView, StringComparison.OrdinalIgnoreCase);
        var name = wholeTrampoline ? "Idle" : Canonical(requested);
        if (!TryResolve(name, out var motion, out var parameters))
        {
            Log.Error($"Pose: no pose '{requested}'; known: {string.Join(", ", PoseNames)}");
            (name, time) = ("InAir", 0.5f);
            TryResolve(name, out motion, out parameters);
        }

        BuildStage(scene);
        var trampoline = TrampolineModel.Build(scene, "Trampoline", Vector3.Zero);
        var bedTop = trampoline.Bed.transform.position.Y;

        var rig = JumperRig.Build(scene);
        rig.Body.isKinematic = true;
        rig.Body.useGravity = false;
        var animator = rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = SingleStateController(name, motion, parameters);
        foreach (var (parameter, value) in parameters)
        {
            animator.SetFloat(parameter, value);
        }

        animator.Play(name, 0, time);
        animator.speed = 0f;
        animator.Evaluate(0f);

        // Ground poses keep their soles on the rig's floor; a flying body is lifted clear of the bed by its lowest bone.
        var grounded = GroundMotions.Contains(name) || (name == "Jump" && time < 0.05f);
        var lift = grounded
            ? bedTop - JumperPoses.FloorY
            : bedTop + FlightClearance - rig.AllBones.Min(b => rig.Diver.transform.InverseTransformPoint(b.position).Y);
        rig.Diver.transform.position = new Vector3(0f, lift, 0f);
        rig.Body.position = rig.Diver.transform.position;

        var camera = new GameObject("Main Camera", scene) { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = 32f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 400f;
        var (centre, radius) = wholeTrampoline
            ? (new Vector3(0f, bedTop * 0.75f, 0f), TrampolineSize.Competition.FrameWidth * 0.55f)
            : Bounds(rig);
        Frame(camera, centre, radius);
        Log.Info($"Pose: showing '{(wholeTrampoline ? TrampolineView : name)}' at {time.ToString("0.##", CultureInfo.InvariantCulture)}");
    }

    /// <summary>"Name" or "Name@time".</summary>
    private static (string Name, float Time) Parse(string text)
    {
        var at = text.LastIndexOf('@');
        if (at > 0 && float.TryParse(text[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) && float.IsFinite(time))
        {
            return (text[..at], time);
        }

        return (text, 0.5f);
    }

    /// <summary>The known name spelt as the controller or the clip library spells it, or the name itself.</summary>
    private static string Canonical(string name) =>
        PoseNames.FirstOrDefault(known => string.Equals(known, name, StringComparison.Ordinal))
        ?? PoseNames.FirstOrDefault(known => string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
        ?? name;

    private static bool TryResolve(string name, out Motion? motion, out List<(string Parameter, float Value)> parameters)
    {
        parameters = [];
        motion = null;
        var state = JumperAnimatorController.Create().FindState(name);
        if (state is not null)
        {
            motion = state.motion;
            if (name == "Walking")
            {
                parameters.Add(("RunSpeedX", 0f));
                parameters.Add(("RunSpeedY", JumperAnimatorController.RunSpeed));
            }
            else if (name == "Position")
            {
                parameters.Add(("Freestyle", JumperAnimatorController.PadCentres[0]));
                parameters.Add(("TuckPikeStraight", JumperAnimatorController.PadCentres[0]));
            }
            else if (name == "Twist")
            {
                parameters.Add(("pucking", 0f));
            }

            return true;
        }

        if (JumperPoses.Clips.TryGetValue(name, out var clip))
        {
            motion = clip;
            return true;
        }

        return false;
    }

    private static AnimatorController SingleStateController(string name, Motion? motion, List<(string Parameter, float Value)> parameters)
    {
        var controller = new AnimatorController("Pose");
        foreach (var (parameter, _) in parameters)
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Float);
        }

        controller.AddState(name, motion);
        return controller;
    }

    /// <summary>A sphere around the posed body: the bones' box, grown by the flesh around them.</summary>
    private static (Vector3 Centre, float Radius) Bounds(JumperRig rig)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var bone in rig.AllBones)
        {
            min = Vector3.Min(min, bone.position);
            max = Vector3.Max(max, bone.position);
        }

        var centre = (min + max) * 0.5f;
        return (centre, (max - min).Length() * 0.5f + 0.45f);
    }

    /// <summary>Looks at the sphere from the front left and a little above, near enough that it nearly fills the picture's height.</summary>
    private static void Frame(Camera camera, Vector3 centre, float radius)
    {
        var direction = Vector3.Normalize(new Vector3(-1f, 0.3f, 0.62f));
        var distance = 1.15f * radius / MathF.Sin(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        camera.transform.position = centre + direction * distance;
        camera.transform.LookAt(centre);
    }

    private static void BuildStage(Scene scene) => StudioStage.Build(
        scene,
        (new Color(0.3f, 0.5f, 0.82f), new Color(0.82f, 0.87f, 0.94f), new Color(0.4f, 0.42f, 0.38f)),
        new Color(0.46f, 0.48f, 0.54f),
        new Vector2(48f, 150f),
        400f,
        new Color(0.42f, 0.56f, 0.36f));
}
