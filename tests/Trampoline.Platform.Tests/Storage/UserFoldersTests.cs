using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Platform.Tests.Storage;

public sealed class UserFoldersTests
{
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
}
