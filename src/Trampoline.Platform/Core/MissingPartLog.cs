namespace Trampoline.Platform.Core;

/// <summary>
/// Says once per absent collaborator and effect that a component's partner is not in the scene
/// ("Bounce: no BodyController in the scene; ..."), so a gap is logged once instead of every frame. A partner the
/// active scene declares as required (<see cref="Scene.RequirePart"/>) is a wiring fault and logged as an error;
/// any other is a feature the scene leaves out and logged at the debug level. Allocation-free after the first
/// report of a pair.
/// </summary>
public sealed class MissingPartLog(string owner)
{
    private readonly HashSet<(string Component, string Effect)> reported = [];

    /// <summary>Reports that <paramref name="component"/> is absent and what <paramref name="effect"/> that has.</summary>
    public void Report(string component, string effect)
    {
        if (!reported.Add((component, effect)))
        {
            return;
        }

        var text = $"{owner}: no {component} in the scene; {effect}";
        if (Engine.Current?.Scenes.Active.RequiresPart(component) == true)
        {
            Log.Error(text);
        }
        else
        {
            Log.Debug(text);
        }
    }
}
