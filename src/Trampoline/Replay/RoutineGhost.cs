using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Tricks;

namespace Trampoline.Replay;

/// <summary>
/// Keeps the routines and plays the best one as a ghost. When a routine ends its score goes into the score book;
/// the best one's stretch of the recording is saved as a replay file beside it. At the first take-off of the next
/// routine a translucent copy of the jumper (<see cref="Build"/>) replays that file from its first frame, frame for
/// frame at the recording's rate, beside the live jumper (<see cref="Offset"/>), and vanishes at its end. The Ghost button switches it on
/// and off (kept in the preferences).
/// </summary>
public sealed class RoutineGhost : Behaviour
{
    /// <summary>The preference that hides the ghost (0) or shows it (1, the default).</summary>
    public const string PreferenceKey = "ghost";

    /// <summary>The folder of the data folder that holds the scores and the best routine's replay.</summary>
    public const string Folder = "routines";

    public RepalyRecorder? Recorder;

    public Routine? Routine;

    /// <summary>The ghost's root: a copy of the jumper's twist body, its parts in the recorder's order.</summary>
    public Transform? GhostRoot;

    /// <summary>Where the ghost flies from the recorded place, world units: beside the live jumper rather than through him.</summary>
    public Vector3 Offset;

    /// <summary>Raised when a routine became the best kept (its replay is saved).</summary>
    public event Action<RoutineScore>? NewBest;

    private Transform[] parts = [];
    private IReadOnlyList<ReplayFrame> best = [];
    private int bestRate = 25;
    private float routineStart;
    private float ghostClock = -1f;
    private ScoreBook? book;

    /// <summary>True while the ghost is shown when a routine flies.</summary>
    public bool Shown { get; private set; } = true;

    /// <summary>True while the ghost is flying its routine.</summary>
    public bool Playing => ghostClock >= 0f;

    /// <summary>Seconds into the best routine that the ghost shows now; negative when it is not playing.</summary>
    public float GhostSeconds => ghostClock;

    /// <summary>Frames per second of the stored best routine.</summary>
    public int BestFrameRate => bestRate;

    /// <summary>The ghost's parts, in the recorder's order.</summary>
    public IReadOnlyList<Transform> Parts => parts;

    /// <summary>The frames of the stored best routine.</summary>
    public IReadOnlyList<ReplayFrame> BestFrames => best;

    public ScoreBook Book => book ??= ScoreBook.Open(Path.Combine(Application.persistentDataPath, Folder, "scores.json"));

    private static string BestPath => Path.Combine(Application.persistentDataPath, Folder, "best" + ReplayFile.Extension);

    protected override void Start()
    {
        Shown = PlayerPrefs.GetInt(PreferenceKey, 1) != 0;
        if (GhostRoot is { } root)
        {
            parts = Descendants(root);
            root.gameObject.SetActive(false);
        }

        if (Routine is { } routine)
        {
            routine.FirstTakeOff += OnRoutineTakeOff;
            routine.Ended += OnRoutineEnded;
        }

        LoadBest();
    }

    /// <summary>Shows or hides the ghost from now on.</summary>
    public void Toggle()
    {
        Shown = !Shown;
        PlayerPrefs.SetInt(PreferenceKey, Shown ? 1 : 0);
        PlayerPrefs.Save();
        if (!Shown)
        {
            StopGhost();
        }
    }

    protected override void FixedUpdate()
    {
        if (!Playing)
        {
            return;
        }

        ghostClock += Time.fixedDeltaTime;
        var exact = ghostClock * bestRate;
        var i = (int)exact;
        if (i >= best.Count - 1)
        {
            StopGhost();
            return;
        }

        Pose(best[i], best[i + 1], exact - i);
    }

    private void OnRoutineTakeOff()
    {
        routineStart = Time.fixedTime;
        if (Shown && best.Count > 1 && GhostRoot is { } root)
        {
            ghostClock = 0f;
            root.gameObject.SetActive(true);
            Pose(best[0], best[0], 0f);
        }
    }

    private void OnRoutineEnded(RoutineScore score)
    {
        StopGhost();
        if (score.Skills.Count == 0 || !Book.Add(score, LocalClock.Now))
        {
            return;
        }

        if (Recorder is { } recorder && recorder.recordedLength() > 1)
        {
            // The stretch from the routine's first take-off to now, at the recorder's rate.
            var frames = (int)MathF.Ceiling((Time.fixedTime - routineStart) * recorder.recordFrameRate) + 1;
            var last = recorder.recordedLength() - 1;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(BestPath)!);
                ReplayFile.Save(recorder, BestPath, Math.Max(0, last - frames), last);
                LoadBest();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"RoutineGhost: the best routine's replay could not be saved ({e.Message})");
            }
        }

        NewBest?.Invoke(score);
    }

    private void LoadBest()
    {
        best = [];
        if (!File.Exists(BestPath))
        {
            return;
        }

        if (!ReplayFile.TryRead(BestPath, out var recording, out var error) || recording is null)
        {
            Log.Error($"RoutineGhost: the best routine's replay was refused: {error}");
            return;
        }

        if (recording.PartCount != parts.Length)
        {
            Log.Error($"RoutineGhost: the best routine's replay has {recording.PartCount} parts, the ghost {parts.Length}; no ghost");
            return;
        }

        best = recording.Frames;
        bestRate = Math.Max(1, recording.FramesPerSecond);
    }

    private void StopGhost()
    {
        ghostClock = -1f;
        GhostRoot?.gameObject.SetActive(false);
    }

    private void Pose(ReplayFrame a, ReplayFrame b, float t)
    {
        if (GhostRoot is not { } root)
        {
            return;
        }

        root.SetPositionAndRotation(
            Vector3.Lerp(a.outterJumperPosition, b.outterJumperPosition, t) + Offset,
            Quaternion.Normalize(Quaternion.Lerp(a.innerJumperRotation, b.innerJumperRotation, t)));
        var pa = a.positions.Span;
        var pb = b.positions.Span;
        var ra = a.rotations.Span;
        var rb = b.rotations.Span;
        for (var k = 0; k < parts.Length && k < pa.Length; k++)
        {
            parts[k].SetPositionAndRotation(Vector3.Lerp(pa[k], pb[k], t) + Offset, Quaternion.Normalize(Quaternion.Lerp(ra[k], rb[k], t)));
        }
    }

    /// <summary>
    /// A translucent copy of <paramref name="twistBody"/> and every part below it (in the same order, so the
    /// recorder's frames pose it part for part): only the transforms and the meshes, no colliders, bodies or
    /// behaviours, drawn in <paramref name="tint"/> without shadows.
    /// </summary>
    public static Transform Build(Transform twistBody, Scene scene, Color tint)
    {
        var material = new Material(ShaderKind.Transparent) { name = "Ghost", color = tint };
        var map = new Dictionary<Transform, Transform>();
        var root = new GameObject("Ghost", scene).transform;
        map[twistBody] = root;
        Copy(twistBody, root, map);
        foreach (var (original, copy) in map)
        {
            if (original.GetComponent<MeshFilter>() is { sharedMesh: { } mesh } && original.GetComponent<MeshRenderer>() is not null)
            {
                copy.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
                var renderer = copy.gameObject.AddComponent<MeshRenderer>();
                renderer.sharedMaterial = material;
                renderer.castShadows = false;
            }

            if (original.GetComponent<SkinnedMeshRenderer>() is { sharedMesh: { } skinnedMesh } skinned)
            {
                var renderer = copy.gameObject.AddComponent<SkinnedMeshRenderer>();
                renderer.bones = [.. skinned.bones.Select(b => b is not null && map.TryGetValue(b, out var mapped) ? mapped : null)];
                renderer.rootBone = skinned.rootBone is { } rb && map.TryGetValue(rb, out var rootCopy) ? rootCopy : null;
                renderer.sharedMesh = skinnedMesh;
                renderer.sharedMaterial = material;
                renderer.castShadows = false;
            }
        }

        return root;
    }

    private static void Copy(Transform from, Transform to, Dictionary<Transform, Transform> map)
    {
        for (var i = 0; i < from.childCount; i++)
        {
            var child = from.GetChild(i);
            var copy = new GameObject(child.name, to).transform;
            copy.SetLocalPositionAndRotation(child.localPosition, child.localRotation);
            copy.localScale = child.localScale;
            copy.gameObject.SetActive(child.gameObject.activeSelf);
            map[child] = copy;
            Copy(child, copy, map);
        }
    }

    private static Transform[] Descendants(Transform root)
    {
        var list = new List<Transform>();
        void Add(Transform parent)
        {
            for (var i = 0; i < parent.childCount; i++)
            {
                list.Add(parent.GetChild(i));
                Add(parent.GetChild(i));
            }
        }

        Add(root);
        return [.. list];
    }
}
