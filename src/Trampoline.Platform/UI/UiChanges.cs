namespace Trampoline.Platform.UI;

/// <summary>
/// Counts the changes that can alter what a canvas lays out, draws or hits: a rectangle's layout values, a moved or
/// scaled UI transform, an object shown or hidden, a component added, removed, enabled or disabled, a reparented or
/// reordered object, and the settings of texts, images, layout components, canvases and scalers. The event system
/// lays out and raycasts again only when the count moved since it last looked. The count is shared by every engine
/// of the process, so another engine's change costs at most one extra layout, never a missed one.
/// </summary>
internal static class UiChanges
{
    private static long count;

    /// <summary>The number of changes so far.</summary>
    internal static long Count => Interlocked.Read(ref count);

    /// <summary>Records one change.</summary>
    internal static void Note() => Interlocked.Increment(ref count);

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/> and records a change when it differs.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Note();
        }
    }
}
