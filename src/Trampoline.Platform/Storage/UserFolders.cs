namespace Trampoline.Platform.Storage;

/// <summary>
/// Where the game keeps its files for the current user. On Linux the XDG base directories
/// ($XDG_DATA_HOME or ~/.local/share, $XDG_CONFIG_HOME or ~/.config); on Windows the roaming and local
/// application data folders; on macOS ~/Library/Application Support and ~/Library/Preferences.
/// Each path ends in the application's own folder, "Trampoline".
/// </summary>
public sealed class UserFolders
{
    public const string ApplicationFolderName = "Trampoline";

    /// <summary>The log file's name inside <see cref="DataFolder"/>.</summary>
    public const string LogFileName = "trampoline.log";

    /// <summary>The preference file's name inside <see cref="ConfigFolder"/>.</summary>
    public const string PreferencesFileName = "prefs.json";

    public UserFolders(string dataFolder, string configFolder)
    {
        DataFolder = dataFolder;
        ConfigFolder = configFolder;
    }

    /// <summary>Saved data, logs and downloads: the persistent data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The preference file.</summary>
    public string ConfigFolder { get; }

    public string LogFilePath => Path.Combine(DataFolder, LogFileName);

    public string PreferencesFilePath => Path.Combine(ConfigFolder, PreferencesFileName);

    /// <summary>The folders of the user running this process.</summary>
    public static UserFolders ForCurrentUser() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), CurrentPlatform());

    /// <summary>
    /// The folders for a given environment (tests pass their own lookup): <paramref name="environment"/>
    /// reads a variable, <paramref name="home"/> is the user's home folder.
    /// </summary>
    public static UserFolders Resolve(Func<string, string?> environment, string home, HostPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(environment);
        switch (platform)
        {
            case HostPlatform.Windows:
                var roaming = NonEmpty(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var local = NonEmpty(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return new UserFolders(Path.Combine(local, ApplicationFolderName), Path.Combine(roaming, ApplicationFolderName));
            case HostPlatform.MacOS:
                var library = Path.Combine(home, "Library");
                return new UserFolders(
                    Path.Combine(library, "Application Support", ApplicationFolderName),
                    Path.Combine(library, "Preferences", ApplicationFolderName));
            default:
                // XDG: a relative path in the variables is invalid and must be ignored.
                var data = Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                var config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                return new UserFolders(Path.Combine(data, ApplicationFolderName), Path.Combine(config, ApplicationFolderName));
        }
    }

    public static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows : OperatingSystem.IsMacOS() ? HostPlatform.MacOS : HostPlatform.Linux;

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static string? Absolute(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
}
