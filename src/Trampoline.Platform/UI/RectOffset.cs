using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Space kept free inside a rectangle's edges, in canvas units. A change lays out again the engine of the layout
/// group that last took it as its padding; a padding no group holds changes no layout.
/// </summary>
public sealed class RectOffset
{
    private int leftValue;
    private int rightValue;
    private int topValue;
    private int bottomValue;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>The layout group whose padding this is (the last to take it).</summary>
    internal Component? Owner { get; set; }

    public int left
    {
        get => leftValue;
        set => Change(ref leftValue, value);
    }

    public int right
    {
        get => rightValue;
        set => Change(ref rightValue, value);
    }

    public int top
    {
        get => topValue;
        set => Change(ref topValue, value);
    }

    public int bottom
    {
        get => bottomValue;
        set => Change(ref bottomValue, value);
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;

    private void Change(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            Owner?.NoteChange();
        }
    }
}
