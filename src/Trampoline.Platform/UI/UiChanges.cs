using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Notes the UI's own changes that can alter what a canvas lays out, draws or hits: a rectangle's layout values
/// and the settings of texts, images, layout components, canvases and scalers. They go into the engine's change
/// stamp (<see cref="Engine.ChangeStamp"/>), which the core already moves when an object is shown or hidden,
/// reparented or reordered, a component is added, removed, enabled or disabled, and a UI transform moves or scales
/// (<see cref="RectTransform"/> asks for that); swapping an engine's text measurer moves it too. The event system
/// lays out and raycasts again only when the stamp moved since it last looked.
/// </summary>
internal static class UiChanges
{
    /// <summary>Records a change of <paramref name="owner"/>; a component on no object yet needs none, adding it to one is a change.</summary>
    internal static void Note(Component owner) => owner.NoteChange();

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/> and records a change of <paramref name="owner"/> when it differs.</summary>
    internal static void Set<T>(Component owner, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Note(owner);
        }
    }
}
