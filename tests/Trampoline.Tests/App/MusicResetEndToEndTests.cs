using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Scenes;

namespace Trampoline.Tests.App;

/// <summary>The game manager's one-time music reset in the Jump scene, over two starts of the game with one preference store.</summary>
public sealed class MusicResetEndToEndTests
{
    private readonly PreferenceStore store = PreferenceStore.InMemory();

    public MusicResetEndToEndTests() => Log.ConsoleEnabled = false;

    /// <summary>One start of the game: the Jump scene's first frame; the mixer's music level then.</summary>
    private float Start(string version)
    {
        using var engine = new Engine();
        var services = engine.GetSystem<ApplicationServices>();
        services.Preferences = store;
        services.Version = version;
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        engine.Tick(1d / 60d);
        return engine.GetSystem<AudioMixer>().Level(AudioChannel.Music);
    }

    [Fact]
    public void ThisVersionWithAnotherBuild_LosesTheStoredMusicLevelOnce_AndTheMusicGoesTo0dB()
    {
        store.SetString("version", "0.1.0");
        store.SetInt("build", -1);
        store.SetFloat("musicVolume", -30f);

        var first = Start("0.1.0");

        Assert.Equal(0f, first);
        Assert.False(store.HasKey("musicVolume"));
        Assert.Equal(0, store.GetInt("build"));

        store.SetFloat("musicVolume", -30f);
        var second = Start("0.1.0");

        Assert.Equal(-30f, second);
        Assert.True(store.HasKey("musicVolume"));
    }

    [Fact]
    public void AnotherVersion_KeepsTheStoredMusicLevel()
    {
        store.SetString("version", "0.0.9");
        store.SetFloat("musicVolume", -30f);

        Assert.Equal(-30f, Start("0.1.0"));
        Assert.False(store.HasKey("build"));
    }
}
