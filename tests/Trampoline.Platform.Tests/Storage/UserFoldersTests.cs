/*
 * Checks where the user's files go and how the log file behaves. Folder rules are tested through
 * Resolve, which takes the variable lookup, home folder and system as arguments, so the real
 * environment plays no part. The other tests work in temporary folders. The log file and its
 * settings are shared by the process, so these tests close the file in a finally block before
 * deleting the folder, and they stay in one class because xUnit runs the tests of a class one
 * after another.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Platform.Tests.Storage;

public sealed class UserFoldersTests
{
    /// <summary>
    /// Unset, empty and relative values give the default below the home folder; an absolute path is
    /// used. "relative/data", for example, still leads to /home/ann/.local/share/Trampoline.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/ann/.local/share/Trampoline", "/home/ann/.config/Trampoline")]
    [InlineData("/data", "/cfg", "/data/Trampoline", "/cfg/Trampoline")]
    [InlineData("", "", "/home/ann/.local/share/Trampoline", "/home/ann/.config/Trampoline")]
    [InlineData("relative/data", "cfg", "/home/ann/.local/share/Trampoline", "/home/ann/.config/Trampoline")]
    public void Linux_FollowsTheXdgBaseDirectories(string? dataHome, string? configHome, string data, string config)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome };

        var folders = UserFolders.Resolve(name => variables.GetValueOrDefault(name), "/home/ann", HostPlatform.Linux);

        Assert.Equal(data, folders.DataFolder);
        Assert.Equal(config, folders.ConfigFolder);
        Assert.Equal(Path.Combine(config, "prefs.json"), folders.PreferencesFilePath);
        Assert.Equal(Path.Combine(data, "trampoline.log"), folders.LogFilePath);
    }

    [Fact]
    public void UseUserFolders_PutsPreferencesDataAndLogThere()
    {
        var root = Directory.CreateTempSubdirectory("folders-test-").FullName;
        try
        {
            var folders = new UserFolders(Path.Combine(root, "data"), Path.Combine(root, "config"));
            using (var engine = new Engine())
            {
                Log.ConsoleEnabled = false;
                var services = engine.GetSystem<ApplicationServices>();
                services.UseUserFolders(folders);
                PlayerPrefs.SetString("lan", "en");
                PlayerPrefs.Save();
                Log.Info("written to the file");

                Assert.Equal(folders.DataFolder, Application.persistentDataPath);
            }

            // The log file belongs to the process and not to the engine, so disposing the engine
            // does not replace this call; the file is closed before it is read.
            Log.CloseFile();
            Assert.Equal("en", PreferenceStore.Open(folders.PreferencesFilePath).GetString("lan"));
            Assert.Contains("written to the file", File.ReadAllText(folders.LogFilePath));
            Assert.True(Directory.Exists(folders.DataFolder));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheLogFile_RollsWhileWritten_KeepsAFewFiles_AndLeavesDebugOutUnlessAsked()
    {
        var root = Directory.CreateTempSubdirectory("log-roll-test-").FullName;
        var path = Path.Combine(root, "trampoline.log");
        try
        {
            Log.ConsoleEnabled = false;
            Log.OpenFile(path);
            var line = new string('y', 1000);
            // Each line has 1000 characters besides its prefix, so the loop writes more than five
            // full files. Only four are left in the end, which shows that the oldest were dropped.
            for (var i = 0; i < 5 * Log.MaxFileBytes / 1000; i++)
            {
                Log.Warning(line);
            }

            Log.Debug("a diagnostic nobody asked for");
            Log.ShowDebug();
            Log.Debug("a diagnostic asked for");
            Log.CloseFile();

            var files = Directory.GetFiles(root).Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal(["trampoline.log", "trampoline.log.1", "trampoline.log.2", "trampoline.log.3"], files);
            // A file may pass the limit by the line that fills it, which is a little over 1000
            // bytes; 2000 leaves room for that.
            Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(root, f)).Length, 1, Log.MaxFileBytes + 2000));
            var all = string.Concat(files.Select(f => File.ReadAllText(Path.Combine(root, f))));
            // The unwanted debug line would have come after the warnings, so the newest file is
            // the place to look for it.
            Assert.DoesNotContain("nobody asked", File.ReadAllText(path));
            Assert.Contains(File.ReadAllLines(path), l => l.EndsWith(" DEBUG a diagnostic asked for", StringComparison.Ordinal));
            Assert.Contains(" WARNING yyy", all);
        }
        finally
        {
            Log.CloseFile();
            // ShowDebug changed the levels for the whole process; without this reset, later tests
            // would get debug lines as well.
            Log.ConsoleLevel = LogLevel.Warning;
            Log.FileLevel = LogLevel.Info;
            Directory.Delete(root, recursive: true);
        }
    }

    // In this class because the log file is one per process: the tests that open it must not run in parallel.
    [Fact]
    public void ALine_CountsAsWritten_OnlyWhereSomeoneReadsIt()
    {
        var root = Directory.CreateTempSubdirectory("log-test-").FullName;
        using var engine = new Engine();
        try
        {
            // With the terminal off and no file open, nobody reads a line. The test then adds one
            // reader at a time and checks which levels start to count.
            Log.ConsoleEnabled = false;
            Assert.False(Log.IsWritten(LogLevel.Info), "no file is open and the terminal is off");

            Log.OpenFile(Path.Combine(root, "trampoline.log"));
            Assert.True(Log.IsWritten(LogLevel.Info));
            Assert.False(Log.IsWritten(LogLevel.Debug), "the file takes info and up");

            // A listener hears levels that the file leaves out, so Debug now counts although the
            // file's own level has not changed.
            engine.LogWritten += _ => { };
            Assert.True(Log.IsWritten(LogLevel.Debug), "the current engine listens to every level");
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(root, recursive: true);
        }
    }

    // In this class because the log file is one per process: the tests that open it must not run in parallel.
    [Fact]
    public void TheLogFile_GetsBothLevels_AndRollsOverAt1MB()
    {
        var root = Directory.CreateTempSubdirectory("log-test-").FullName;
        var path = Path.Combine(root, "data", "trampoline.log");
        try
        {
            Log.ConsoleEnabled = false;
            // An old log that is already too long, 1,000,001 one-byte characters, is in place
            // before the log is opened.
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.GetDirectoryName(path)!).FullName, "trampoline.log"), new string('x', 1_000_001));
            Log.OpenFile(path);
            Log.Info("done pinging has connection");
            Log.Error("Cannot Connect to Server");
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            // The level is padded to five characters, hence the two spaces after INFO. The start
            // of the line is not compared.
            Assert.Contains(lines, l => l.EndsWith(" INFO  done pinging has connection", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" ERROR Cannot Connect to Server", StringComparison.Ordinal));
            // The exact old length shows that neither new line was added to the old file before it
            // was moved.
            Assert.Equal(1_000_001, new FileInfo(path + ".1").Length);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(root, recursive: true);
        }
    }
}
