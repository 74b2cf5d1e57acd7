namespace Trampoline.Platform.UI;

/// <summary>
/// Text laid out in a rectangle: lines placed by the alignment, the block's size. A label keeps the layouts of its
/// last few texts and lays a new text out into the storage of the oldest: a layout a caller holds stays as it is
/// until then (the label's next few new texts), after which it reads as the newer text.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = [];

    // Lines of earlier layouts in this storage, kept for the next ones; lines[i] is spare[i] while in use.
    private readonly List<TextLine> spare = [];

    internal TextLayout()
    {
    }

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest line, in canvas units.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of the block of lines, in canvas units.</summary>
    public float Height { get; internal set; }

    /// <summary>Empties the layout for a new text, keeping its lines and their runs' storage.</summary>
    internal void Reset()
    {
        lines.Clear();
        Width = 0f;
        Height = 0f;
    }

    /// <summary>A new empty line below the others, <paramref name="top"/> below the block's top.</summary>
    internal TextLine AddLine(float top)
    {
        if (spare.Count == lines.Count)
        {
            spare.Add(new TextLine());
        }

        var line = spare[lines.Count];
        line.Reset(top);
        lines.Add(line);
        return line;
    }

    /// <summary>
    /// Grows this layout's storage to hold whatever <paramref name="other"/>'s holds (as many lines, each with room
    /// for as many runs), so a text shaped like one laid out there is laid out here without allocating.
    /// </summary>
    internal void ReserveLike(TextLayout other)
    {
        lines.EnsureCapacity(other.lines.Capacity);
        for (var i = 0; i < other.spare.Count; i++)
        {
            if (i == spare.Count)
            {
                spare.Add(new TextLine());
            }

            spare[i].ReserveRuns(other.spare[i].RunCapacity);
        }
    }

    /// <summary>Drops the lines from <paramref name="count"/> on (their storage stays for later layouts).</summary>
    internal void KeepLines(int count)
    {
        if (count < lines.Count)
        {
            lines.RemoveRange(count, lines.Count - count);
        }
    }
}
