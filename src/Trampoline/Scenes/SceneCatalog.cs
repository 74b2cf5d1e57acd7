using Trampoline.Platform.Core;

namespace Trampoline.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneDirector scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
    }
}
