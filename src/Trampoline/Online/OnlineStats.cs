using System.Collections;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Online;

/// <summary>
/// The jumper's tuning from the server: at scene start the record stored on the device (scrambled with
/// <see cref="AES.Rot39"/> in "stats.json" of the persistent data folder) is applied, then the server's
/// "stats/stats.json" is fetched and, when its version is higher, stored and applied. A stored file or a reply that
/// is not a whole record is logged and ignored, so the tuning in force stays. Lives on "EventSystem" beside the
/// <see cref="OnlineManager"/>.
/// </summary>
public class OnlineStats : Behaviour
{
    public const string FileName = "stats.json";

    /// <summary>The stats file's full path; set when the component is created.</summary>
    public string statsPath = string.Empty;

    private int currentVersion;

    /// <summary>The jumper's bounce component, the way to his body and run-up controllers; set by the scene.</summary>
    public Bounce? BounceProperties;

    /// <summary>
    /// Whether a record is written into the jumper. The server's record is one tuning; a scene that tunes the jumper
    /// otherwise (an assist preset the player picked) turns this off, and the records are then only kept and stored.
    /// </summary>
    public bool tuneJumper = true;

    /// <summary>The online manager on the same object, taken at scene start unless set.</summary>
    public OnlineManager? OM;

    /// <summary>The version of the record applied last; 0 until one is.</summary>
    public int CurrentVersion => currentVersion;

    /// <summary>Raised after a record was written into the jumper's components.</summary>
    public event Action<Stat>? Applied;

    protected override void Awake() => statsPath = Path.Combine(Application.persistentDataPath, FileName);

    protected override void Start()
    {
        OM ??= GetComponent<OnlineManager>();
        if (OM is null)
        {
            Log.Error("OnlineStats: no OnlineManager on this object; the tuning stays as the scene set it");
            return;
        }

        if (ReadStored() is { } stored)
        {
            setStats(stored);
        }

        if (OM.IsOnline)
        {
            checkForOnlineStat();
        }
    }

    /// <summary>Starts the download of the server's record, or queues itself until a connection exists.</summary>
    public void checkForOnlineStat() => StartCoroutine(CheckForOnlineStat());

    /// <summary>Writes the record into the jumper: the bounce's heights and power, the body controller's rotations and twists, the run-up's jump and speed.</summary>
    public void setStats(Stat values)
    {
        ArgumentNullException.ThrowIfNull(values);
        currentVersion = values.version;
        if (!tuneJumper)
        {
            Log.Info($"OnlineStats: tuning record {values.version} is kept; the jumper keeps the tuning the scene chose");
            return;
        }

        if (BounceProperties is not { } bounce)
        {
            Log.Error("OnlineStats: no bounce component is set; the tuning record is not applied");
            return;
        }

        if (bounce.BC is { } body)
        {
            body.twistPower = values.twistStrength;
            body.startTwistDelay = values.twistStartDelay;
            body.endTwistDelay = values.twistEndDelay;
            body.rotationStrength = values.rotationStrength;
            body.maxAdjustments = values.maxAdjustments;
            body.slowTwistMultiplier = values.slowTwistMultiplier;
        }

        // The height limit in force follows the one the player chose (realistic or not), so the record reaches it
        // whether the jump-height setting was applied before this or not; a chosen height at the old limit moves to
        // the new one, any other stays within the new limits.
        var heightAtLimit = bounce.currentHeight == bounce.maxHeight;
        if (bounce.maxHeight == bounce.maxUnrealisticHeight && bounce.maxHeight != bounce.maxRealisticHeight)
        {
            bounce.maxHeight = values.maxUnrealisticHeight;
        }
        else if (bounce.maxHeight == bounce.maxRealisticHeight)
        {
            bounce.maxHeight = values.maxRealisticHeight;
        }

        bounce.JumpPower = values.jumpPower;
        bounce.maxRealisticHeight = values.maxRealisticHeight;
        bounce.maxUnrealisticHeight = values.maxUnrealisticHeight;
        bounce.minHeight = values.minHeight;
        bounce.Intent.ChooseHeight(heightAtLimit ? bounce.maxHeight : bounce.currentHeight);
        if (bounce.RigidBodyController is { } runUp)
        {
            runUp.jumpHeight = values.runJumpHeight;
            runUp.speed = values.maxRunSpeed;
        }

        Applied?.Invoke(values);
    }

    private IEnumerator CheckForOnlineStat()
    {
        var om = OM!;
        if (!om.hasConnection)
        {
            om.pendingOnlineTasks.Add(checkForOnlineStat);
            Log.Info("getting onlinestats has no connection. Putting it into tasks for later");
            yield return null;
            yield break;
        }

        using var request = om.Get(om.rootPath + "stats/stats.json");
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            om.internetError("onlinestats Interneterror: " + request.error, false);
            yield break;
        }

        var text = request.downloadHandler.text;
        if (Stat.FromJson(text) is not { } received)
        {
            Log.Error($"OnlineStats: the server's record is not a whole tuning record; the tuning in force stays ({Shorten(text)})");
            yield break;
        }

        if (currentVersion < received.version)
        {
            Store(text);
            setStats(received);
            Log.Info($"OnlineStats: tuning record {received.version} from the server is in force");
        }
        else
        {
            Log.Info("stats up to date");
        }
    }

    private Stat? ReadStored()
    {
        string scrambled;
        try
        {
            if (!File.Exists(statsPath))
            {
                return null;
            }

            scrambled = File.ReadAllText(statsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"OnlineStats: the stats file {statsPath} cannot be read ({e.Message}); it is ignored");
            return null;
        }

        var record = Stat.FromJson(OM!.crypto.Rot39(scrambled));
        if (record is null)
        {
            Log.Error($"OnlineStats: the stats file {statsPath} is damaged; it is ignored and replaced by the next record from the server");
        }

        return record;
    }

    /// <summary>Writes the scrambled record beside the file, flushes it to the disk, then renames it over the old one, so a crash leaves the old or the new record, never half of one.</summary>
    private void Store(string json)
    {
        var temporary = statsPath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(OM!.crypto.Rot39(json));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, statsPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"OnlineStats: the stats file {statsPath} cannot be written ({e.Message}); the record holds until the game ends");
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
