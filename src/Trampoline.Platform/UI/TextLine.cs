namespace Trampoline.Platform.UI;

/// <summary>
/// A laid-out line; <see cref="Top"/> is its distance below the rectangle's top edge, in canvas units. A line
/// belongs to its <see cref="TextLayout"/> and is rewritten with it when the label reuses the layout's storage.
/// </summary>
public sealed class TextLine
{
    private readonly List<TextRun> runs = [];

    internal TextLine()
    {
    }

    /// <summary>The line's runs, left to right.</summary>
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>Width of the runs, in canvas units.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of the line (its tallest run's line height), in canvas units.</summary>
    public float Height { get; internal set; }

    public float Top { get; internal set; }

    /// <summary>How many runs the line holds without growing its storage.</summary>
    internal int RunCapacity => runs.Capacity;

    internal void ReserveRuns(int capacity) => runs.EnsureCapacity(capacity);

    /// <summary>Empties the line for a new layout, keeping its storage.</summary>
    internal void Reset(float top)
    {
        runs.Clear();
        Width = 0f;
        Height = 0f;
        Top = top;
    }

    /// <summary>
    /// Adds a run at the end; it joins the last run when both have one style and their ranges of the source touch,
    /// so a line draws in few pieces.
    /// </summary>
    internal void Append(TextRun run)
    {
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (ReferenceEquals(last.Source, run.Source) && last.Start + last.Length == run.Start &&
                last.Color == run.Color && last.FontSize == run.FontSize && last.Style == run.Style)
            {
                runs[^1] = last with { Length = last.Length + run.Length, Width = last.Width + run.Width };
                return;
            }
        }

        runs.Add(run);
    }

    /// <summary>Moves the line by <paramref name="dx"/> and <paramref name="dy"/> canvas units (the alignment's shift).</summary>
    internal void Shift(float dx, float dy)
    {
        Top += dy;
        if (dx == 0f)
        {
            return;
        }

        for (var i = 0; i < runs.Count; i++)
        {
            runs[i] = runs[i] with { X = runs[i].X + dx };
        }
    }
}
