using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneCatalog
{
    /// <summary>Registers the game's scenes with <paramref name="scenes"/>, and its layers with the platform and its packaged resources with the scenes' engine.</summary>
    public static void RegisterAll(SceneDirector scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        GameLayers.Register();
        scenes.Engine.GetSystem<ResourceLibrary>().AddSource(typeof(SceneCatalog).Assembly);
        scenes.Register(SampleScene.Name, SampleScene.Build);
        scenes.Register(PoseScene.Name, PoseScene.Build);
        scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        scenes.Register(RenderTestScene.WithMonitorName, RenderTestScene.BuildWithMonitor);
        scenes.Register(UiDemoScene.Name, UiDemoScene.Build);
        scenes.Register(JumpScene.Name, JumpScene.Build);
        scenes.Register(StartScene.Name, StartScene.Build);
    }
}
