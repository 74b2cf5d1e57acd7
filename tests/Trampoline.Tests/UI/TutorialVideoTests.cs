/*
 * Opens the tutorial page in the loaded Jump scene and checks what it does to the music level and
 * to the timeline slider. The constructor puts a video file in place, loads the scene and sets the
 * video's length by hand, so playback time can advance without any picture. The tests then open
 * the page through the menu and read the mixer, the slider and the player's time.
 */
using System.Numerics;
using Trampoline.Game;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Platform.Input;
using Trampoline.Scenes;
using Trampoline.UI;

namespace Trampoline.Tests.UI;

/// <summary>The tutorial page of the Jump scene (a run without a video decoder): the music and the timeline.</summary>
public sealed class TutorialVideoTests : EngineTest
{
    public TutorialVideoTests()
    {
        SceneCatalog.RegisterAll(Engine.Scenes);
        // Written before the scene is loaded, so the page finds a file to point its player at. The
        // content is plain text and is never decoded.
        File.WriteAllText(Path.Combine(Engine.GetSystem<ApplicationServices>().PersistentDataPath, MenuScreen.TutorialVideoFile), "a video");
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(2);

        // No decoder runs in a test: the video's length is given, as a probe of the file would give it.
        Page.VP!.length = 10d;
    }

    private HandleMenu Menu => GameObject.Find("EventSystem")!.GetComponent<HandleMenu>()!;

    private HandleVideoPlayer Page => Menu.UIContent!.transform.Find(GameManagement.TutorialPage)!.GetComponent<HandleVideoPlayer>()!;

    private float Music => Engine.GetSystem<AudioMixer>().Level(AudioChannel.Music);

    [Fact]
    public void ThePageSilencesTheMusic_AndReopeningItMutesAndRestoresItAgain()
    {
        var level = Music;
        // If the music were silent from the start, the checks below would pass without showing
        // anything.
        Assert.True(level > HandleVideoPlayer.SilentMusic);

        Menu.openSingleGO(GameManagement.TutorialPage);
        Assert.Equal(HandleVideoPlayer.SilentMusic, Music);
        // Opening the page twice must not store the silent level as the one to restore, or
        // closeAll would leave the music off.
        Menu.openSingleGO(GameManagement.TutorialPage);
        Assert.Equal(HandleVideoPlayer.SilentMusic, Music);

        Menu.closeAll();
        Assert.Equal(level, Music);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheTimelineFollowsThePlayback_ButAFingerOnTheScreenKeepsTheScrub()
    {
        Menu.openSingleGO(GameManagement.TutorialPage);
        Frames(60);
        var timeline = Page.timeline!;
        // The slider is a fraction of the length: sixty frames play about 1 s of 10 s, which gives
        // 0.1.
        Assert.InRange(timeline.value, 0.09f, 0.11f);
        Assert.True(Page.VP!.isPlaying);
        Assert.StartsWith("file://", Page.VP.url, StringComparison.Ordinal);

        // The finger goes down before the slider is moved and stays down, so the playback may not
        // pull the slider back.
        Engine.Input.TouchBegan(0, new Vector2(640f, 200f));
        Frames(1);
        timeline.value = 0.5f;
        Frames(30);

        Assert.Equal(0.5f, timeline.value);
        // 0.5 of 10 s is 5.0 s. The upper limit leaves room for the half second that 30 frames may
        // add.
        Assert.InRange(Page.VP.time, 5.0, 5.6);
    }
}
