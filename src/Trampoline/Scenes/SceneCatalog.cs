using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Starts building the jumper's meshes and skin atlases and the game's sounds on worker threads, so that a window
    /// opening meanwhile (its GL context, shaders, audio) does not wait for them: they are built once per process, and
    /// the scene that needs them takes them as they are or waits for the rest. Pure data, no engine object is touched.
    /// </summary>
    public static Task PrepareInBackground() =>
        Task.Run(static () => Parallel.Invoke(JumperMeshes.Prepare, JumperTextures.Prepare, App.GameSounds.Prepare));

    /// <summary>
    /// Starts building, on worker threads, what only makes drawing cheaper (the jumper's low-detail meshes, which
    /// reach him when they are done): for a window, once its first frame is shown. Without it nothing is built.
    /// </summary>
    public static void StartDrawingWork() => JumperMeshes.StartBuildingLowDetail();

    /// <summary>Builds now what <see cref="StartDrawingWork"/> builds, for a measurement that must see the steady scene.</summary>
    public static void FinishDrawingWork() => JumperMeshes.PrepareLowDetail();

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
        scenes.Register(DressingRoomScene.Name, DressingRoomScene.Build);
        scenes.Register(StartScene.Name, StartScene.Build);
    }
}
