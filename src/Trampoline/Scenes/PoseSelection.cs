using Trampoline.Platform.Core;

namespace Trampoline.Scenes;

/// <summary>
/// Which pose the scene "Pose" shows when it is next loaded in this engine (the command line's --pose): a name
/// <see cref="PoseScene"/> knows, optionally followed by "@" and a normalised time.
/// </summary>
public sealed class PoseSelection : EngineSystem
{
    /// <summary>The pose to show; flight ("InAir") unless a host chose another.</summary>
    public string Pose { get; set; } = "InAir";
}
