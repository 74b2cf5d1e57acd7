using System.Numerics;
using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Replay;

/// <summary>
/// Records the jumper continuously into a ring of frames and plays a stretch of it back by posing his body from the
/// stored frames, blending between neighbours. Lives on "EventSystem" beside the game manager, which switches
/// recording and the jumper's controls around a replay.
/// </summary>
/// <remarks>
/// <para>The ring's storage is allocated once when the scene starts, sized from the rig (every descendant of
/// <see cref="baseCharacter"/> in depth-first pre-order), and overwritten as recording goes round, so recording a
/// frame allocates nothing.</para>
/// <para>While a replay is open, <see cref="frameIndex"/> is a play position: frames counted from the oldest
/// recorded one, so playback runs on across the ring's physical end in recorded order. A position is playable when
/// it and its successor (which it blends towards) were recorded.</para>
/// <para>Everything here runs in the fixed step or in UI handlers, on the main thread.</para>
/// </remarks>
public class RepalyRecorder : Behaviour, IRecorderSwitch
{
    /// <summary>Slots in the ring: six minutes at 25 frames per second.</summary>
    public const int RingLength = 9000;

    /// <summary>The slowest and fastest playback speeds, times real time.</summary>
    public const float MinSpeed = 1f / 16f, MaxSpeed = 4f;

    private const int MaxChapters = 1024;

    /// <summary>The jumper's outer object.</summary>
    public GameObject? outerJumper;

    /// <summary>The jumper's inner (twisting) object.</summary>
    public GameObject? innerJumper;

    /// <summary>Root of the humanoid rig whose descendants are recorded.</summary>
    public GameObject? baseCharacter;

    /// <summary>Frames per second while recording.</summary>
    public int recordFrameRate = 25;

    /// <summary>Frames per second while playing (at <see cref="playbackSpeed"/> 1).</summary>
    public int playbackFrameRate = 25;

    /// <summary>The rate in force.</summary>
    public int frameRate = 25;

    /// <inheritdoc/>
    public bool record { get; set; } = true;

    /// <inheritdoc/>
    public bool isPlaying { get; set; }

    /// <summary>The frame clock stands still.</summary>
    public bool pause;

    /// <inheritdoc/>
    public bool replayOpen { get; private set; }

    private int savedFrameIndex;
    private bool recordingBeforeReplay = true;

    /// <summary>End marker: play position that playback does not blend into (0 = none).</summary>
    public int playTo;

    /// <summary>Start marker: play position where playback restarts.</summary>
    public int playFrom;

    /// <summary>Playback speed, <see cref="MinSpeed"/> to <see cref="MaxSpeed"/> times real time; blended, so slow motion stays smooth.</summary>
    public float playbackSpeed = 1f;

    /// <summary>Writes the per-step playback lines to the log (a developer's view of the frame clock).</summary>
    public bool logPlayback;

    private GameManagement? GM;
    private Transform[] characterChildren = [];
    private Rigidbody? outerBody;

    // The ring: part k of slot s at [s * parts + k].
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];
    private readonly int[] ids = new int[RingLength];
    private readonly Vector3[] outerPositions = new Vector3[RingLength];
    private readonly Quaternion[] outerRotations = new Quaternion[RingLength];
    private readonly Quaternion[] innerRotations = new Quaternion[RingLength];

    /// <summary>Frames written into the ring since the scene started (or since a recording was loaded), never capped.</summary>
    private long framesWritten;

    private float currentFrame;

    /// <summary>The write position while recording; the shown play position while a replay is open.</summary>
    public int frameIndex;

    /// <summary>Set when playback wraps back to the start marker; cleared by its reader.</summary>
    public bool startOver;

    // Flights, by the frame count at take-off and landing.
    private readonly (long From, long To, float Peak)[] chapters = new (long, long, float)[MaxChapters];
    private int chapterCount;
    private int chapterNext;
    private long flightStart = -1;
    private float flightPeak;

    /// <summary>The number of rig parts in every frame.</summary>
    public int PartCount
    {
        get
        {
            // Asked before the scene's first frame (a replay opened at start), the rig is listed then.
            if (positions.Length == 0 && baseCharacter is not null)
            {
                ListRig();
            }

            return characterChildren.Length;
        }
    }

    /// <summary>Raised when a replay opens (true) and closes (false).</summary>
    public event Action<bool>? ReplayOpenChanged;

    protected override void Start()
    {
        frameRate = recordFrameRate;
        GM = GetComponent<GameManagement>();
        ListRig();
    }

    /// <summary>Takes the rig's parts and sizes the ring for them; called at start and whenever the rig is changed.</summary>
    public void ListRig()
    {
        outerBody = outerJumper?.GetComponent<Rigidbody>();
        var parts = new List<Transform>();
        if (baseCharacter is not null)
        {
            AddDescendants(baseCharacter.transform, parts);
        }
        else
        {
            Log.Error("RepalyRecorder: no baseCharacter is set; only the jumper's outer and inner objects are recorded");
        }

        if (parts.Count == characterChildren.Length && positions.Length == parts.Count * RingLength)
        {
            characterChildren = [.. parts];
            return;
        }

        characterChildren = [.. parts];
        positions = new Vector3[parts.Count * RingLength];
        rotations = new Quaternion[parts.Count * RingLength];
        framesWritten = 0;
        chapterCount = 0;
    }

    private static void AddDescendants(Transform parent, List<Transform> into)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            into.Add(child);
            AddDescendants(child, into);
        }
    }

    protected override void FixedUpdate()
    {
        var stepsPerFrame = 1f / Time.fixedDeltaTime / frameRate;
        if (replayOpen)
        {
            if (isPlaying && !pause)
            {
                PlayStep(stepsPerFrame);
            }

            return;
        }

        // Recording: a frame at the last step of its slot. The clock stands still while nothing is recorded, so a
        // pause in recording leaves no stale slots between the frames before and after it.
        if (!record)
        {
            return;
        }

        if (currentFrame + 0.1f >= stepsPerFrame)
        {
            recordFrame();
            frameIndex = frameIndex >= RingLength - 1 ? 0 : frameIndex + 1;
            currentFrame = 1f;
        }
        else
        {
            currentFrame += 1f;
        }
    }

    private void PlayStep(float stepsPerFrame)
    {
        if (logPlayback)
        {
            Log.Debug("Play Frame with" + currentFrame + " and " + frameRate);
        }

        playFrame(currentFrame / stepsPerFrame);
        if (!isPlaying)
        {
            return;
        }

        currentFrame += Math.Clamp(playbackSpeed, MinSpeed, MaxSpeed);
        while (currentFrame >= stepsPerFrame - 1e-3f)
        {
            currentFrame = Math.Max(0f, currentFrame - stepsPerFrame);
            frameIndex++;
        }
    }

    /// <summary>Writes the rig's current world pose into the slot at <see cref="frameIndex"/>.</summary>
    public void recordFrame()
    {
        var slot = frameIndex;
        var parts = characterChildren.Length;
        var at = slot * parts;
        for (var k = 0; k < parts; k++)
        {
            var part = characterChildren[k];
            positions[at + k] = part.position;
            rotations[at + k] = part.rotation;
        }

        ids[slot] = slot;
        if (outerJumper is { } outer)
        {
            outerPositions[slot] = outer.transform.position;
            outerRotations[slot] = outer.transform.rotation;
            if (flightStart >= 0)
            {
                flightPeak = Math.Max(flightPeak, outerPositions[slot].Y);
            }
        }

        innerRotations[slot] = innerJumper?.transform.rotation ?? Quaternion.Identity;
        framesWritten++;
    }

    /// <summary>Frames that can be played: those recorded, at most the ring's length.</summary>
    public int recordedLength() => (int)Math.Min(framesWritten, RingLength);

    /// <summary>The ring slot of the oldest recorded frame, as seen from the write position <paramref name="writePosition"/>.</summary>
    private int OldestSlot(int writePosition) => (writePosition - recordedLength() + RingLength) % RingLength;

    /// <summary>The ring slot of play position <paramref name="position"/>.</summary>
    private int SlotOf(int position) => (OldestSlot(replayOpen ? savedFrameIndex : frameIndex) + position) % RingLength;

    /// <summary>The recorded frame at play position <paramref name="position"/> (0 = the oldest); only good until its slot is recorded again.</summary>
    public ReplayFrame FrameAt(int position)
    {
        var slot = SlotOf(Math.Clamp(position, 0, Math.Max(0, recordedLength() - 1)));
        var parts = characterChildren.Length;
        return new ReplayFrame(
            ids[slot],
            new ReadOnlyMemory<Vector3>(positions, slot * parts, parts),
            new ReadOnlyMemory<Quaternion>(rotations, slot * parts, parts),
            outerPositions[slot],
            outerRotations[slot],
            innerRotations[slot]);
    }

    /// <summary>
    /// Shows play position <see cref="frameIndex"/> blended towards its successor by <paramref name="interpolation"/>
    /// (0 to 1). Playing, a position with no playable successor (or one at the end marker) restarts playback at the
    /// start marker and sets <see cref="startOver"/>; paused, such a position shows the last frame there is.
    /// </summary>
    public void playFrame(float interpolation)
    {
        var length = recordedLength();
        if (length == 0)
        {
            return;
        }

        var i = frameIndex;
        var j = i + 1;
        var atEnd = (playTo != 0 && j >= playTo) || j >= length;
        if (atEnd && isPlaying)
        {
            Restart(length);
            return;
        }

        if (atEnd)
        {
            // A single frame: the end marker's or the last one recorded, shown as it is.
            i = Math.Clamp(Math.Min(i, playTo != 0 ? playTo : length - 1), 0, length - 1);
            j = i;
        }

        Pose(i, j, interpolation);
    }

    private void Restart(int length)
    {
        frameIndex = playFrom;
        currentFrame = 0f;
        startOver = true;
        var end = playTo != 0 ? Math.Min(playTo, length) : length;
        if (playFrom + 1 >= end)
        {
            // Nothing to play from the start marker: show its frame once and stop, rather than restarting every step.
            isPlaying = false;
            pause = true;
            Pose(Math.Clamp(playFrom, 0, length - 1), Math.Clamp(playFrom, 0, length - 1), 0f);
            return;
        }

        Pose(playFrom, playFrom + 1, 0f);
    }

    private void Pose(int from, int to, float interpolation)
    {
        var a = SlotOf(from);
        var b = SlotOf(to);
        if (logPlayback)
        {
            Log.Debug("frameIndexToUse:" + a + " frameindex:" + frameIndex + " savedframeindex" + savedFrameIndex);
        }

        try
        {
            var t = Math.Clamp(interpolation, 0f, 1f);

            // Parents before children: moving the outer object after the parts would carry the parts with it.
            if (outerJumper is { } outer)
            {
                var position = Vector3.Lerp(outerPositions[a], outerPositions[b], t);
                var rotation = Rotations.Lerp(outerRotations[a], outerRotations[b], t);
                outer.transform.SetPositionAndRotation(position, rotation);
                if (outerBody is { } body)
                {
                    body.position = position;
                    body.rotation = rotation;
                }
            }

            if (innerJumper is { } inner)
            {
                inner.transform.rotation = Rotations.Lerp(innerRotations[a], innerRotations[b], t);
            }

            var parts = characterChildren.Length;
            for (var k = 0; k < parts; k++)
            {
                characterChildren[k].SetPositionAndRotation(
                    Vector3.Lerp(positions[a * parts + k], positions[b * parts + k], t),
                    Rotations.Lerp(rotations[a * parts + k], rotations[b * parts + k], t));
            }

            if (logPlayback)
            {
                Log.Debug("interpolation" + interpolation);
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            Log.Error("Catch!! " + a);
        }
    }

    /// <summary>Plays from the shown position at <see cref="playbackFrameRate"/>.</summary>
    public void Play()
    {
        record = false;
        isPlaying = true;
        pause = false;
        frameRate = playbackFrameRate;
    }

    public void Pause()
    {
        pause = true;
        record = false;
        isPlaying = false;
    }

    /// <summary>Opens a replay: the jumper's controls off, his body held still, paused at the start marker.</summary>
    public void prepareReplay()
    {
        if (!replayOpen)
        {
            recordingBeforeReplay = record;
            savedFrameIndex = frameIndex;
        }

        frameRate = playbackFrameRate;
        GM?.enableAllControls(false);
        HoldBody(true);
        record = false;
        pause = true;
        isPlaying = false;
        replayOpen = true;
        currentFrame = 0f;
        frameIndex = playFrom;
        playFrame(0f);
        ReplayOpenChanged?.Invoke(true);
    }

    /// <summary>Closes the replay: the controls back on (the game manager resets the jumper) and recording goes on where it stopped.</summary>
    public void exitReplay()
    {
        if (!replayOpen)
        {
            return;
        }

        replayOpen = false;
        HoldBody(false);
        GM?.enableAllControls(true);

        // The switch leaves a living jumper where he is, and the replay has posed him somewhere in the past.
        GM?.resetJumper();
        currentFrame = 0f;
        frameIndex = savedFrameIndex;
        frameRate = recordFrameRate;
        isPlaying = false;
        pause = false;
        record = recordingBeforeReplay;
        flightStart = -1;
        ReplayOpenChanged?.Invoke(false);
    }

    /// <summary>While posed, the outer body moves only where the recording puts it: no gravity, no pushes.</summary>
    private void HoldBody(bool hold)
    {
        if (outerBody is not { } body)
        {
            return;
        }

        if (hold)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        body.isKinematic = hold;
    }

    public void setFrame(int frame)
    {
        frameIndex = frame;
        playFrame(0f);
    }

    public void oneFrameBack()
    {
        if (frameIndex > 0)
        {
            frameIndex--;
            playFrame(0f);
        }
    }

    /// <summary>A step forward needs two recorded frames ahead: the one to show and its successor to blend towards.</summary>
    public void oneFrameForward()
    {
        if (frameIndex + 2 < recordedLength())
        {
            frameIndex++;
            playFrame(0f);
        }
    }

    public bool hasStartedOver()
    {
        var value = startOver;
        startOver = false;
        return value;
    }

    /// <summary>The jumper left a bed: a flight (a chapter of the recording) begins.</summary>
    public void OnTakeOff()
    {
        if (replayOpen)
        {
            return;
        }

        flightStart = framesWritten;
        flightPeak = outerJumper?.transform.position.Y ?? 0f;
    }

    /// <summary>The jumper came down: the flight since the take-off becomes a chapter.</summary>
    public void OnLanded()
    {
        if (replayOpen || flightStart < 0)
        {
            return;
        }

        if (framesWritten > flightStart)
        {
            chapters[chapterNext] = (flightStart, framesWritten, flightPeak);
            chapterNext = (chapterNext + 1) % MaxChapters;
            chapterCount = Math.Min(chapterCount + 1, MaxChapters);
        }

        flightStart = -1;
    }

    /// <summary>The flights still in the ring, oldest first, by play position.</summary>
    public List<ReplayChapter> Chapters()
    {
        var result = new List<ReplayChapter>(chapterCount);
        var oldest = framesWritten - recordedLength();
        for (var n = 0; n < chapterCount; n++)
        {
            var (from, to, peak) = chapters[(chapterNext - chapterCount + n + MaxChapters) % MaxChapters];
            if (from >= oldest)
            {
                result.Add(new ReplayChapter((int)(from - oldest), (int)(to - oldest), peak));
            }
        }

        return result;
    }

    /// <summary>
    /// Replaces the recording with <paramref name="frames"/> (each with <see cref="PartCount"/> parts) and its
    /// chapters, from slot 0; recording goes on after them. False, and nothing changed, when the part counts differ.
    /// </summary>
    public bool LoadRecording(IReadOnlyList<ReplayFrame> frames, IEnumerable<ReplayChapter> flights)
    {
        var parts = PartCount;
        if (frames.Count > RingLength || frames.Any(f => f.positions.Length != parts || f.rotations.Length != parts))
        {
            return false;
        }

        if (replayOpen)
        {
            exitReplay();
        }

        for (var s = 0; s < frames.Count; s++)
        {
            var frame = frames[s];
            frame.positions.Span.CopyTo(positions.AsSpan(s * parts, parts));
            frame.rotations.Span.CopyTo(rotations.AsSpan(s * parts, parts));
            ids[s] = s;
            outerPositions[s] = frame.outterJumperPosition;
            outerRotations[s] = frame.outterJumperRotation;
            innerRotations[s] = frame.innerJumperRotation;
        }

        framesWritten = frames.Count;
        frameIndex = frames.Count % RingLength;
        currentFrame = 0f;
        chapterCount = 0;
        chapterNext = 0;
        foreach (var flight in flights)
        {
            if (flight.From >= 0 && flight.To <= frames.Count && flight.From < flight.To && chapterCount < MaxChapters)
            {
                chapters[chapterNext++] = (flight.From, flight.To, flight.PeakHeight);
                chapterCount++;
            }
        }

        chapterNext %= MaxChapters;
        return true;
    }
}
