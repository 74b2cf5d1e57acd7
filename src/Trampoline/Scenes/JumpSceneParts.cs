using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>What the scene's hooks build on: the jumper's rig, the "EventSystem" object, the main trampoline, the spawns and the main camera.</summary>
public sealed record JumpSceneParts(JumperRig Rig, GameObject EventSystem, TrampolineModel MainTrampoline, Transform DemoSpawn, Transform LobbySpawn, Camera MainCamera)
{
    /// <summary>The game screen, once the controls hook has built it.</summary>
    public GameScreen? Screen { get; set; }
}
