using Trampoline.Platform.Core;

namespace Trampoline.Game;

/// <summary>
/// Says once per absent collaborator and effect that a component of the game's set-up is not in the scene
/// ("Bounce: no Orbit in the scene; ..."), so a scene without the menus or the camera logs each gap once
/// instead of every frame. Allocation-free after the first report of a pair.
/// </summary>
public sealed class MissingPartLog(string owner)
{
    private readonly HashSet<(string Component, string Effect)> reported = [];

    public void Report(string component, string effect)
    {
        if (reported.Add((component, effect)))
        {
            Log.Info($"{owner}: no {component} in the scene; {effect}");
        }
    }
}
