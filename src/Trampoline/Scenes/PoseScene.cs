using System.Globalization;
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// "Pose": the jumper held in one named pose, lit, for looking at poses. The name is a trick position ("tuck",
/// "MethodGrab"), a state of the jumper's animator ("LandHard", "Walking") or any clip of <see cref="JumperPoses"/>
/// ("RunForward"), optionally followed by "@" and a normalised time ("Walking@0.25"); the default time is the
/// middle of the motion. Ground poses stand on the floor, the others float above it.
/// </summary>
public static class PoseScene
{
    public const string Name = "Pose";

    /// <summary>The pose the next load of the scene shows (the command line's --pose).</summary>
    public static string pose { get; set; } = "InAir";

    private static readonly HashSet<string> GroundMotions = new(StringComparer.Ordinal)
    {
        "Idle", "Walking", "Land", "LandHard", "StandUp", "WalkForward", "RunForward", "StepLeft", "StepRight",
    };

    /// <summary>Every name the scene can show.</summary>
    public static IEnumerable<string> PoseNames =>
        JumperAnimatorController.StateNames.Concat(JumperPoses.Clips.Keys).Distinct(StringComparer.Ordinal);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (name, time) = Parse(pose);
        if (!TryResolve(name, out var motion, out var parameters))
        {
            Log.Error($"Pose: no pose '{name}'; known: {string.Join(", ", PoseNames)}");
            (name, time) = ("InAir", 0.5f);
            TryResolve(name, out motion, out parameters);
        }

        var grounded = GroundMotions.Contains(name) || (name == "Jump" && time < 0.05f);
        var floorTop = 0f;
        BuildStage();

        var diver = new GameObject("Diver") { tag = "Diver" };
        diver.transform.position = new Vector3(0f, floorTop - JumperPoses.FloorY + (grounded ? 0f : 2.2f), 0f);
        var twistBody = new GameObject("TwistBody", diver.transform);
        BuildMannequin(twistBody.transform);

        var controller = new AnimatorController("Pose");
        foreach (var (parameter, _) in parameters)
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Float);
        }

        controller.AddState(name, motion);
        var animator = twistBody.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        foreach (var (parameter, value) in parameters)
        {
            animator.SetFloat(parameter, value);
        }

        animator.Play(name, 0, time);
        animator.speed = 0f;

        var target = diver.transform.position + new Vector3(0f, -0.3f, 0f);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.transform.position = target + new Vector3(-5.2f, 1.6f, 8.6f);
        camera.transform.LookAt(target);
        Log.Info($"Pose: showing '{name}' at {time.ToString("0.##", CultureInfo.InvariantCulture)}");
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

    private static void BuildStage()
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.skybox = new Material(ShaderKind.Sky);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Rotations.Euler(52f, 150f, 0f);

        var floor = new GameObject("Floor") { tag = "Floor" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(40f, 1f, 40f));
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { color = new Color(0.55f, 0.58f, 0.52f) };
    }

    /// <summary>A plain jointed figure on the reference skeleton: a capsule from each joint to the next.</summary>
    private static void BuildMannequin(Transform twistBody)
    {
        var skin = new Material(ShaderKind.Lit) { color = new Color(0.86f, 0.7f, 0.58f) };
        var suit = new Material(ShaderKind.Lit) { color = new Color(0.16f, 0.32f, 0.7f) };
        foreach (var (path, local) in JumperPoses.ReferenceSkeleton)
        {
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? twistBody : twistBody.Find(path[..slash])!;
            var bone = new GameObject(path[(slash + 1)..], parent);
            bone.transform.localPosition = local;
            if (slash < 0 || local.Length() < 0.05f)
            {
                continue;
            }

            var isArm = path.Contains("Arm", StringComparison.Ordinal) || path.EndsWith("Hand.L", StringComparison.Ordinal) || path.EndsWith("Hand.R", StringComparison.Ordinal);
            var isHead = path.EndsWith("HeadTop", StringComparison.Ordinal);
            var radius = isHead ? 0.3f : path.EndsWith("Chest", StringComparison.Ordinal) || path.EndsWith("Neck", StringComparison.Ordinal) ? 0.32f : isArm ? 0.11f : 0.15f;
            var segment = new GameObject("Mannequin." + bone.name, parent);
            segment.transform.localPosition = local * 0.5f;
            segment.transform.localRotation = Rotations.FromToRotation(Vector3.UnitY, local);
            segment.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Capsule(radius, MathF.Max(local.Length() + radius * (isHead ? 1.2f : 1.6f), radius * 2f));
            segment.AddComponent<MeshRenderer>().sharedMaterial = isHead || path.EndsWith("Hand.L", StringComparison.Ordinal) || path.EndsWith("Hand.R", StringComparison.Ordinal) ? skin : suit;
        }
    }
}
