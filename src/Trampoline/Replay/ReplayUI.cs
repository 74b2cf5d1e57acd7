using System.Globalization;
using Trampoline.Game;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;
using Trampoline.UI;

namespace Trampoline.Replay;

/// <summary>
/// The replay screen's controller: opens and closes a replay, keeps three sliders over the recorded frames (the
/// start marker, the end marker counted back from the end, and the position), plays and pauses, steps single
/// frames, sets the playback speed and jumps to a flight. Sits on "EventSystem" beside the game manager and the
/// recorder. Keys while open: Space play/pause, Left/Right a frame, Home/End the markers, - / + half or double the
/// speed, Escape closes.
/// </summary>
public class ReplayUI : Behaviour
{
    /// <summary>How far the start marker stays before the end marker, and the end after the start, in frames.</summary>
    public const int MarkerGap = 10;

    public GameManagement? GM;

    /// <summary>Current play position, in frames.</summary>
    public Slider? mainLine;

    /// <summary>Start marker, in frames from the beginning.</summary>
    public Slider? startLine;

    /// <summary>End marker, in frames counted back from the end (0 = at the end).</summary>
    public Slider? endLine;

    /// <summary>Shown while paused.</summary>
    public Button? playButton;

    /// <summary>Shown while playing.</summary>
    public Button? pauseButton;

    public Button? frameForward;

    public Button? frameBackward;

    public RepalyRecorder? recorder;

    /// <summary>The view switch of the screen; taken from this object.</summary>
    public HandleUI? handleUI;

    /// <summary>Shows the playback speed and what a save or an export did.</summary>
    public Text? statusText;

    /// <summary>Shows the position and the markers in seconds.</summary>
    public Text? timeText;

    /// <summary>The export button's label: what pressing it does now (export, cancel, or why it cannot).</summary>
    public Text? exportLabel;

    /// <summary>The export's progress bar; its width follows the progress while an export runs.</summary>
    public RectTransform? exportProgress;

    private string? shownExportLabel;
    private float shownProgress = -1f;

    /// <summary>The recorded length when the replay was opened: the sliders' shared maximum.</summary>
    private float M => mainLine?.maxValue ?? recorder?.recordedLength() ?? 0;

    private float E => endLine?.value ?? 0f;

    private float StartMarker => startLine?.value ?? 0f;

    /// <summary>Raised after the replay opens, with its flights, for the screen's chapter list.</summary>
    public event Action<IReadOnlyList<ReplayChapter>>? Opened;

    /// <summary>Raised whenever a status line is written (save, open, export, speed).</summary>
    public event Action<string>? StatusChanged;

    protected override void Awake()
    {
        Telemetry.RegisterCommand("replay", Command, "open|close|play|pause|speed|frame [VALUE]");
        Telemetry.RegisterProbe("replay", WriteProbe);
    }

    protected override void Start()
    {
        GM ??= GetComponent<GameManagement>();
        recorder ??= GetComponent<RepalyRecorder>();
        handleUI ??= GetComponent<HandleUI>();
    }

    protected override void Update()
    {
        if (recorder is not { replayOpen: true } rec)
        {
            return;
        }

        if (rec.isPlaying)
        {
            mainLine?.SetValueWithoutNotify(rec.frameIndex);
        }

        ShowButtons(rec.isPlaying);
        ShowTimes();
        ShowExport();
        HandleKeys();
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            pressPlay();
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            pressFrameForward();
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            pressFrameBackward();
        }

        if (Input.GetKeyDown(KeyCode.Home))
        {
            setMain(StartMarker);
        }

        if (Input.GetKeyDown(KeyCode.End))
        {
            setMain(M - E);
        }

        if (Input.GetKeyDown(KeyCode.Minus))
        {
            SetSpeed((recorder?.playbackSpeed ?? 1f) / 2f);
        }

        if (Input.GetKeyDown(KeyCode.Equals))
        {
            SetSpeed((recorder?.playbackSpeed ?? 1f) * 2f);
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            closeReplay();
        }
    }

    /// <summary>The replay view, everything rewound, and the replay camera.</summary>
    public void openReplay()
    {
        if (recorder is null)
        {
            Log.Error("ReplayUI: there is no recorder; no replay opens");
            return;
        }

        handleUI?.replayView();
        resetReplay();
        GM?.camManager?.switchToReplayCam();
        ShowButtons(recorder.isPlaying);
        Opened?.Invoke(recorder.Chapters());
    }

    public void closeReplay()
    {
        handleUI?.gamePlayView();
        recorder?.exitReplay();
        GM?.camManager?.switchToGamePlayCam();
    }

    public void resetReplay()
    {
        if (recorder is null)
        {
            return;
        }

        float m = recorder.recordedLength();
        foreach (var slider in Sliders())
        {
            slider.maxValue = m;
            slider.SetValueWithoutNotify(0f);
        }

        recorder.playTo = 0;
        recorder.playFrom = 0;
        recorder.prepareReplay();
    }

    /// <summary>Moves the start marker; it stays <see cref="MarkerGap"/> frames before the end marker.</summary>
    public void setStart(float value)
    {
        var s = value > M - E ? M - E - MarkerGap : value;
        s = Math.Max(0f, s);
        startLine?.SetValueWithoutNotify(s);
        if (recorder is not null)
        {
            recorder.playFrom = (int)s;
        }

        if ((mainLine?.value ?? 0f) < s)
        {
            setMain(s);
        }
    }

    /// <summary>Moves the position, kept between the markers, and shows its frame.</summary>
    public void setMain(float value)
    {
        var v = value < StartMarker ? StartMarker : value;
        if (v > M - E)
        {
            v = M - E;
        }

        mainLine?.SetValueWithoutNotify(v);
        if (recorder is not null)
        {
            recorder.frameIndex = (int)v;
            recorder.playFrame(0f);
        }
    }

    /// <summary>Moves the end marker (the slider counts back from the end); it stays <see cref="MarkerGap"/> frames after the start marker.</summary>
    public void setEnd(float value)
    {
        var a = M - value;
        if (a < StartMarker)
        {
            a = Math.Min(M, StartMarker + MarkerGap);
        }

        endLine?.SetValueWithoutNotify(M - a);
        if (recorder is not null)
        {
            recorder.playTo = (int)a;
        }

        if ((mainLine?.value ?? 0f) > a)
        {
            setMain(a);
        }
    }

    public void pressPlay()
    {
        if (recorder is null)
        {
            return;
        }

        if (recorder.isPlaying)
        {
            recorder.Pause();
        }
        else
        {
            recorder.Play();
        }

        ShowButtons(recorder.isPlaying);
    }

    public void pressFrameForward() => recorder?.oneFrameForward();

    public void pressFrameBackward()
    {
        if (recorder is { frameIndex: > 0 })
        {
            recorder.frameIndex--;
            recorder.playFrame(0f);
            mainLine?.SetValueWithoutNotify(recorder.frameIndex);
        }
    }

    /// <summary>Sets the playback speed, kept from 1/16 to 4 times real time.</summary>
    public void SetSpeed(float speed)
    {
        if (recorder is null || !float.IsFinite(speed))
        {
            return;
        }

        recorder.playbackSpeed = Math.Clamp(speed, RepalyRecorder.MinSpeed, RepalyRecorder.MaxSpeed);
        Status(Format("Speed {0}", SpeedText(recorder.playbackSpeed)));
    }

    /// <summary>A speed as players read it: 1/4x, 1x, 2x.</summary>
    public static string SpeedText(float speed) =>
        speed >= 1f ? string.Create(CultureInfo.InvariantCulture, $"{speed:0.##}x") : string.Create(CultureInfo.InvariantCulture, $"1/{1f / speed:0.#}x");

    /// <summary>Draws and encodes videos of the replay; set by the desktop, absent in a headless run.</summary>
    public IReplayVideoExporter? exporter;

    /// <summary>Where saved replays go: "replays" in the data folder.</summary>
    public static string ReplayFolder => Path.Combine(Application.persistentDataPath, "replays");

    /// <summary>The first and last play positions between the markers.</summary>
    public (int From, int To) MarkedStretch()
    {
        var length = recorder?.recordedLength() ?? 0;
        var from = Math.Clamp((int)StartMarker, 0, Math.Max(0, length - 1));
        var to = Math.Clamp((int)(M - E), from, Math.Max(0, length - 1));
        return (from, to);
    }

    /// <summary>Saves the stretch between the markers (all of it when they are not moved) to a new file in <see cref="ReplayFolder"/>.</summary>
    public void SaveReplay()
    {
        if (recorder is null || recorder.recordedLength() < 2)
        {
            Status(T("Nothing recorded to save yet"));
            return;
        }

        var (from, to) = MarkedStretch();
        try
        {
            var path = NextFile(ReplayFolder, "replay", ReplayFile.Extension);
            ReplayFile.Save(recorder, path, from, to);
            Status(Format("Saved {0} frames to {1}", (to - from + 1).ToString(CultureInfo.InvariantCulture), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status(Format("The replay could not be saved: {0}", e.Message));
        }
    }

    private string? saveOnExitPath;

    /// <summary>Saves the whole recording to <paramref name="path"/> when this screen goes with its scene (a scripted run's end).</summary>
    public void SaveOnExit(string path) => saveOnExitPath = path;

    protected override void OnDestroy()
    {
        if (saveOnExitPath is not { } path || recorder is null)
        {
            return;
        }

        saveOnExitPath = null;
        try
        {
            ReplayFile.Save(recorder, path, 0, recorder.recordedLength() - 1);
            Log.Info($"ReplayUI: the recording ({recorder.recordedLength()} frames) was saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ReplayUI: the recording could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>Opens the newest saved replay of <see cref="ReplayFolder"/>.</summary>
    public void OpenLastSaved()
    {
        var newest = Directory.Exists(ReplayFolder)
            ? new DirectoryInfo(ReplayFolder).GetFiles("*" + ReplayFile.Extension).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
            : null;
        if (newest is null)
        {
            Status(T("No saved replay yet: Save makes one"));
            return;
        }

        OpenFile(newest.FullName);
    }

    /// <summary>Opens a saved replay in place of the recording and shows it; false, with the reason on the screen and in <paramref name="error"/>, when it is refused.</summary>
    public bool OpenFile(string path, out string error)
    {
        if (recorder is null)
        {
            error = "there is no recorder";
            return false;
        }

        if (!ReplayFile.TryRead(path, out var recording, out error))
        {
            Status(Format("Cannot open {0}: {1}", Path.GetFileName(path), error));
            return false;
        }

        if (recording!.PartCount != recorder.PartCount)
        {
            error = $"the replay holds {recording.PartCount} body parts a frame, this jumper has {recorder.PartCount}";
            Status(Format("Cannot open {0}: {1}", Path.GetFileName(path), error));
            return false;
        }

        recorder.LoadRecording(recording.Frames, recording.Chapters);
        openReplay();
        Status(Format("Opened {0}: {1} frames", Path.GetFileName(path), recording.Frames.Count.ToString(CultureInfo.InvariantCulture)));
        return true;
    }

    /// <summary>Opens a saved replay (see <see cref="OpenFile(string, out string)"/>).</summary>
    public void OpenFile(string path) => OpenFile(path, out _);

    /// <summary>Exports the stretch between the markers as a video, or says why it cannot.</summary>
    public void ExportVideo()
    {
        if (exporter is null)
        {
            Status(T("Video export needs the windowed game"));
            return;
        }

        if (exporter.Running)
        {
            exporter.Cancel();
            Status(T("Export cancelled"));
            return;
        }

        if (exporter.Unavailable is { } reason)
        {
            Status(reason);
            return;
        }

        var (from, to) = MarkedStretch();
        if (to - from < 1)
        {
            Status(T("Nothing recorded to export yet"));
            return;
        }

        var path = NextFile(VideoFolder(), "trampoline", ".mp4");
        Status(T("Exporting the stretch between the markers..."));
        exporter.Start(this, from, to, path, (done, why) => Status(done is not null ? Format("Video saved: {0}", done) : Format("Export stopped: {0}", why)));
    }

    /// <summary>The user's videos folder (XDG_VIDEOS_DIR, else ~/Videos when it exists), else the data folder.</summary>
    public static string VideoFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_VIDEOS_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var videos = string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Videos");
        return videos is not null && Directory.Exists(videos) ? videos : Application.persistentDataPath;
    }

    /// <summary>The first free "NAME-001.EXT", "NAME-002.EXT", ... in <paramref name="folder"/>.</summary>
    public static string NextFile(string folder, string name, string extension)
    {
        Directory.CreateDirectory(folder);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{name}-{n:000}{extension}"));
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }

    /// <summary>Jumps to a flight: the position to its take-off.</summary>
    public void JumpTo(ReplayChapter chapter) => setMain(chapter.From);

    private static string T(string key) => LocalizationManager.Text(key);

    /// <summary>The text under <paramref name="key"/> in the chosen language with "{0}", "{1}" replaced by the values.</summary>
    private static string Format(string key, string first, string? second = null)
    {
        var text = T(key).Replace("{0}", first, StringComparison.Ordinal);
        return second is null ? text : text.Replace("{1}", second, StringComparison.Ordinal);
    }

    /// <summary>Writes a status line to the screen (and to the log).</summary>
    public void Status(string text)
    {
        if (statusText is not null)
        {
            statusText.text = text;
        }

        Log.Info("ReplayUI: " + text);
        StatusChanged?.Invoke(text);
    }

    private IEnumerable<Slider> Sliders()
    {
        foreach (var slider in new[] { mainLine, endLine, startLine })
        {
            if (slider is not null)
            {
                yield return slider;
            }
        }
    }

    private void ShowButtons(bool playing)
    {
        playButton?.gameObject.SetActive(!playing);
        pauseButton?.gameObject.SetActive(playing);
    }

    private void ShowExport()
    {
        var running = exporter is { Running: true };
        var label = T(exporter is null ? "Export MP4" : running ? "Cancel export" : exporter.Unavailable is not null ? "Export: no ffmpeg" : "Export MP4");
        if (exportLabel is not null && !ReferenceEquals(label, shownExportLabel))
        {
            shownExportLabel = label;
            exportLabel.text = label;
        }

        var progress = running ? exporter!.Progress : 0f;
        if (exportProgress is not null && progress != shownProgress)
        {
            shownProgress = progress;
            exportProgress.gameObject.SetActive(running);
            exportProgress.anchorMax = new System.Numerics.Vector2(progress, 1f);
        }
    }

    private int shownPosition = -1, shownStart = -1, shownEnd = -1;

    private void ShowTimes()
    {
        if (timeText is null || recorder is null)
        {
            return;
        }

        var (position, start, end) = (recorder.frameIndex, (int)StartMarker, (int)(M - E));
        if (position == shownPosition && start == shownStart && end == shownEnd)
        {
            return;
        }

        (shownPosition, shownStart, shownEnd) = (position, start, end);
        float rate = Math.Max(1, recorder.recordFrameRate);
        timeText.text = string.Create(CultureInfo.InvariantCulture, $"{position / rate:0.00} s   [{start / rate:0.0} – {end / rate:0.0} s]");
    }

    private void Command(string[] a)
    {
        try
        {
            switch (a.Length > 0 ? a[0] : "")
            {
                case "open":
                    openReplay();
                    break;
                case "close":
                    closeReplay();
                    break;
                case "play" when recorder is { isPlaying: false }:
                case "pause" when recorder is { isPlaying: true }:
                    pressPlay();
                    break;
                case "play" or "pause":
                    break;
                case "speed":
                    SetSpeed(Number(a));
                    break;
                case "frame":
                    setMain(Number(a));
                    break;
                default:
                    throw new FormatException($"'{string.Join(' ', a)}' is not a replay command");
            }

            Telemetry.Event("command", ("name", "replay"), ("arguments", string.Join(' ', a)));
        }
        catch (FormatException e)
        {
            Log.Error($"command replay: {e.Message}; usage: replay open|close|play|pause|speed X|frame N");
        }
    }

    private static float Number(string[] a) =>
        a.Length > 1 && float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"'{a[0]}' needs a number");

    private void WriteProbe(TraceFields f)
    {
        if (recorder is null)
        {
            return;
        }

        f.Add("open", recorder.replayOpen)
            .Add("playing", recorder.isPlaying)
            .Add("frameIndex", recorder.frameIndex)
            .Add("recordedLength", recorder.recordedLength())
            .Add("speed", recorder.playbackSpeed);
    }
}
