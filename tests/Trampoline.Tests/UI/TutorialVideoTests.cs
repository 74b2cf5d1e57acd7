using System.Numerics;
using Trampoline.Game;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Platform.Input;
using Trampoline.Platform.Video;
using Trampoline.Scenes;
using Trampoline.UI;

namespace Trampoline.Tests.UI;

/// <summary>The tutorial page of the Jump scene with a stand-in decoder: the music, the timeline and the picture.</summary>
public sealed class TutorialVideoTests : EngineTest
{
    private readonly FakeVideo video = new();

    public TutorialVideoTests()
    {
        SceneCatalog.RegisterAll(Engine.Scenes);
        File.WriteAllText(Path.Combine(Engine.GetSystem<ApplicationServices>().PersistentDataPath, MenuScreen.TutorialVideoFile), "a video");
        Engine.GetSystem<VideoSystem>().Opener = (_, _, _) => video;
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(2);
    }

    private HandleMenu Menu => GameObject.Find("EventSystem")!.GetComponent<HandleMenu>()!;

    private HandleVideoPlayer Page => Menu.UIContent!.transform.Find(GameManagement.TutorialPage)!.GetComponent<HandleVideoPlayer>()!;

    private float Music => Engine.GetSystem<AudioMixer>().Level(AudioChannel.Music);

    [Fact]
    public void ThePageSilencesTheMusic_AndReopeningItMutesAndRestoresItAgain()
    {
        var level = Music;
        Assert.True(level > HandleVideoPlayer.SilentMusic);

        Menu.openSingleGO(GameManagement.TutorialPage);
        Assert.Equal(HandleVideoPlayer.SilentMusic, Music);
        Menu.openSingleGO(GameManagement.TutorialPage);
        Assert.Equal(HandleVideoPlayer.SilentMusic, Music);

        Menu.closeAll();
        Assert.Equal(level, Music);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ThePictureAndTimelineFollowThePlayback_ButAFingerOnTheScreenKeepsTheScrub()
    {
        Menu.openSingleGO(GameManagement.TutorialPage);
        Frames(60);
        var timeline = Page.timeline!;
        Assert.InRange(timeline.value, 0.09f, 0.11f);
        Assert.True(video.FramesRead > 50);
        Assert.Equal(new Color32(9, 9, 9, 255), Page.VP!.targetTexture!.CpuPixels[0]);

        Engine.Input.TouchBegan(0, new Vector2(640f, 200f));
        Frames(1);
        timeline.value = 0.5f;
        Frames(30);

        Assert.Equal(0.5f, timeline.value);
        Assert.InRange(Page.VP.time, 5.0, 5.6);
    }

    private sealed class FakeVideo : IVideoSource
    {
        public int FramesRead { get; private set; }

        public int Width => 16;

        public int Height => 9;

        public double Length => 10d;

        public bool ReadFrame(double seconds, Color32[] pixels)
        {
            FramesRead++;
            Array.Fill(pixels, new Color32(9, 9, 9, 255));
            return true;
        }

        public void Dispose()
        {
        }
    }
}
