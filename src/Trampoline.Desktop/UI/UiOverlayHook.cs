using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop;

/// <summary>Adds the UI drawing to the window's overlays.</summary>
internal static partial class DesktopEntry
{
    static partial void AddOverlayPasses(Engine engine, List<IOverlayPass> passes) => passes.Add(new UI.UiOverlay(engine));
}
