using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Scenes;

/// <summary>
/// Which assist preset the Jump scene applies when it is next built in this engine: the run's choice (the command
/// line's --assist) when a host made one, else the player's stored preference, else classic.
/// </summary>
public sealed class AssistSelection : EngineSystem
{
    /// <summary>The choice for this run only; null leaves it to the preference.</summary>
    public AssistPreset? ForThisRun { get; set; }

    /// <summary>The preset to apply now. A stored name that is no preset is logged and classic is used.</summary>
    public AssistPreset Current()
    {
        if (ForThisRun is { } chosen)
        {
            return chosen;
        }

        var stored = PlayerPrefs.GetString(AssistPreset.PreferenceKey);
        if (stored.Length == 0)
        {
            return AssistPreset.Classic;
        }

        if (AssistPreset.Find(stored) is { } preset)
        {
            return preset;
        }

        Log.Info($"Assist preset '{stored}' is not one of {AssistPreset.Names}; classic is used");
        return AssistPreset.Classic;
    }
}
