using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Counts the changes that can alter what a canvas lays out, draws or hits: a rectangle's layout values, a moved or
/// scaled UI transform, an object shown or hidden, a component added, removed, enabled or disabled, a reparented or
/// reordered object, and the settings of texts, images, layout components, canvases and scalers. Each engine counts
/// the changes of its own objects; what belongs to no engine (a padding, the text measurer, a component not yet on
/// an object) goes into a count shared by all. The event system lays out and raycasts again only when one of its
/// counts moved since it last looked.
/// </summary>
internal static class UiChanges
{
    private static long shared;

    /// <summary>Changes to things that belong to no engine.</summary>
    internal static long Shared => Interlocked.Read(ref shared);

    /// <summary>Records a change of something in <paramref name="engine"/> (in the shared count when null).</summary>
    internal static void Note(Engine? engine)
    {
        if (engine is null)
        {
            Interlocked.Increment(ref shared);
        }
        else
        {
            engine.NoteUiChange();
        }
    }

    /// <summary>Records a change of <paramref name="owner"/>.</summary>
    internal static void Note(Component owner) => Note(owner.IsAttached ? owner.gameObject.Engine : null);

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/> and records a change of <paramref name="owner"/> when it differs.</summary>
    internal static void Set<T>(Component owner, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Note(owner);
        }
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/> and records a shared change when it differs.</summary>
    internal static void SetShared<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Note((Engine?)null);
        }
    }
}
