/*
 * Checks when starting the scene deletes the stored music volume: a store of the running version
 * with an older build loses it, while a first start or a store of another version keeps it. Each
 * test fills PlayerPrefs before it calls StartScene, because the decision is made while the scene
 * starts.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Tests.Game;

public sealed class MusicVolumeResetTests : GameTest
{
    private const int Build = 7;

    private void StartScene()
    {
        // The callback runs while the game manager is still inactive, so the build number is in
        // place before it wakes.
        _ = new TestJumper(new Vector3(0f, 16f, 0f), configure: gm => gm.buildUpdatedNeeded = Build);
        Frames(1);
    }

    [Fact]
    public void AFirstStart_WritesFirstTime_AndLeavesTheMusicVolumeAlone()
    {
        PlayerPrefs.SetFloat("musicVolume", -12f);

        StartScene();

        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));
        Assert.Equal(-12f, PlayerPrefs.GetFloat("musicVolume"));
        Assert.False(PlayerPrefs.HasKey("build"));
    }

    [Fact]
    public void AStoreOfThisVersionWithAnOlderBuild_LosesItsMusicVolumeOnce()
    {
        Engine.GetSystem<ApplicationServices>().Version = "1.2.3";
        PlayerPrefs.SetString("version", "1.2.3");
        // Build 5 is below the required 7, so the volume goes. Storing 7 afterwards keeps the next
        // start from deleting it again.
        PlayerPrefs.SetInt("build", 5);
        PlayerPrefs.SetFloat("musicVolume", -12f);

        StartScene();

        Assert.False(PlayerPrefs.HasKey("musicVolume"));
        Assert.Equal(Build, PlayerPrefs.GetInt("build"));
    }

    [Fact]
    public void AStoreOfAnotherVersion_KeepsItsMusicVolume()
    {
        Engine.GetSystem<ApplicationServices>().Version = "1.2.4";
        PlayerPrefs.SetString("version", "1.2.3");
        PlayerPrefs.SetFloat("musicVolume", -12f);

        StartScene();

        Assert.True(PlayerPrefs.HasKey("musicVolume"));
    }
}
