using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>What the scene's hooks build on: the jumper's rig, the "EventSystem" object, the main trampoline, the spawns, the main camera and the scene they build into.</summary>
public sealed record JumpSceneParts(JumperRig Rig, GameObject EventSystem, TrampolineModel MainTrampoline, Transform DemoSpawn, Transform LobbySpawn, Camera MainCamera, Scene Scene)
{
    /// <summary>The game screen, once the controls hook has built it.</summary>
    public GameScreen? Screen { get; set; }

    /// <summary>The menu's pages, once the menus hook has built them.</summary>
    public MenuScreen? Menus { get; set; }
}
