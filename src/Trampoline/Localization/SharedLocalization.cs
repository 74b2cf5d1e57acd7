using Trampoline.Platform.Core;

namespace Trampoline.Localization;

/// <summary>
/// Which language table an engine's texts read: the first <see cref="LocalizationManager"/> made in it. Kept with
/// the engine rather than with a thread, so that a scene built on a worker reads the same table as its frames.
/// </summary>
public sealed class SharedLocalization : EngineSystem
{
    public LocalizationManager? Manager { get; set; }
}
