using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// The per-engine services behind <see cref="PlayerPrefs"/>, <see cref="Application"/>, <see cref="Random"/> and
/// <see cref="LocalClock"/>. A bare engine (a test) gets an in-memory preference store, a private temporary data
/// folder (deleted with the engine), the system clock and a URL opener that only logs, so nothing touches the
/// user's files or desktop; the windowed game calls <see cref="UseDesktopDefaults"/>. Preferences not yet saved
/// are saved when the engine is disposed.
/// </summary>
public sealed class ApplicationServices : EngineSystem
{
    private string? persistentDataPath;
    private string? privateFolder;
    private string? version;

    /// <summary>The preference store <see cref="PlayerPrefs"/> reads and writes.</summary>
    public PreferenceStore Preferences { get; set; } = PreferenceStore.InMemory();

    /// <summary>
    /// The folder for the game's own files (<see cref="Application.persistentDataPath"/>). Unless set, a fresh
    /// folder under the system's temporary folder, created on first use and deleted when the engine is disposed.
    /// </summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ??= privateFolder = Directory.CreateTempSubdirectory("trampoline-data-").FullName;
        set => persistentDataPath = value;
    }

    /// <summary>
    /// The application's version string. Unless set: the version of the first assembly registered with
    /// <see cref="ResourceLibrary.AddSource"/> of this engine (the game's), else of the entry assembly.
    /// </summary>
    public string Version
    {
        get => version ??= Application.VersionOf(Engine.GetSystem<ResourceLibrary>().Sources is { Count: > 0 } sources ? sources[0] : System.Reflection.Assembly.GetEntryAssembly());
        set => version = value;
    }

    /// <summary>The local (wall) clock the game reads through <see cref="LocalClock.Now"/>.</summary>
    public ILocalClock Clock { get; set; } = SystemLocalClock.Instance;

    /// <summary>The random source of <see cref="Random"/>; seed it for a reproducible run.</summary>
#pragma warning disable RS0030 // a fresh seed for a run that asks for none (the windowed game); a headless run seeds it from its options
    public RandomSource Random { get; } = new(Environment.TickCount);
#pragma warning restore RS0030

    /// <summary>
    /// The game server's base URL, ending in "/", that the online services send their requests to. Null until the
    /// host names one: a bare engine (a test) and a headless run are offline unless they set it.
    /// </summary>
    public Uri? ServerUrl { get; set; }

    /// <summary>
    /// Nobody is watching the run: a headless run, or a window that draws a fixed number of frames for a script or a
    /// screenshot. Things meant for a person sitting in front of the game on its first start stay away. True for a
    /// bare engine (a test) and a headless run; the window sets it for its own run.
    /// </summary>
    public bool Unattended { get; set; } = true;

    /// <summary>The game asked to end (<see cref="Application.Quit"/>); the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Opens a checked address in the user's browser; the default does nothing (the address is logged anyway).</summary>
    public Action<Uri> UrlOpener { get; set; } = static _ => { };

    /// <summary>
    /// Points the preferences, the data folder and the log file at the user's own folders (the game's hosts).
    /// An unreadable folder is logged and the engine keeps its private ones.
    /// </summary>
    public void UseUserFolders(UserFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        try
        {
            Directory.CreateDirectory(folders.DataFolder);
            PersistentDataPath = folders.DataFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the data folder {folders.DataFolder}: {e.Message}");
        }

        Log.OpenFile(folders.LogFilePath);
        Preferences = PreferenceStore.Open(folders.PreferencesFilePath);
    }

    /// <summary>Makes <see cref="Application.OpenURL"/> open addresses in the system's browser.</summary>
    public void UseSystemBrowser() => UrlOpener = SystemBrowser.Open;

    /// <summary>What the windowed game uses: the current user's folders (preferences, data, log file) and the system's browser.</summary>
    public void UseDesktopDefaults()
    {
        UseUserFolders(UserFolders.ForCurrentUser());
        UseSystemBrowser();
    }

    /// <summary>Logs the address, then opens it if it is an absolute http, https or mailto address.</summary>
    public void OpenUrl(string url)
    {
        Log.Info($"Opening URL {url}");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || address.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Error($"Refusing to open '{url}': only absolute http, https and mailto addresses are opened");
            return;
        }

        UrlOpener(address);
    }

    /// <summary>Saves preferences not yet saved (as a game does when it quits), then removes the private data folder.</summary>
    public override void Dispose()
    {
        Preferences.Save();
        if (privateFolder is not null)
        {
            try
            {
                Directory.Delete(privateFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file still open elsewhere keeps the folder; the system's temporary folder is cleaned in time.
            }

            privateFolder = null;
        }

        base.Dispose();
    }
}
