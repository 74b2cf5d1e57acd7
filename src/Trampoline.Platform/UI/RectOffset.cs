namespace Trampoline.Platform.UI;

/// <summary>Space kept free inside a rectangle's edges, in canvas units.</summary>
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

    public int left
    {
        get => leftValue;
        set => UiChanges.SetShared(ref leftValue, value);
    }

    public int right
    {
        get => rightValue;
        set => UiChanges.SetShared(ref rightValue, value);
    }

    public int top
    {
        get => topValue;
        set => UiChanges.SetShared(ref topValue, value);
    }

    public int bottom
    {
        get => bottomValue;
        set => UiChanges.SetShared(ref bottomValue, value);
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;
}
