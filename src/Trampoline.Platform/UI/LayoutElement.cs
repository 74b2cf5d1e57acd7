using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>Overrides the size a layout group gives this element, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool ignore;
    private float width = -1f;
    private float height = -1f;

    /// <summary>Skip this element in its parent's layout group.</summary>
    public bool ignoreLayout
    {
        get => ignore;
        set => UiChanges.Set(this, ref ignore, value);
    }

    /// <summary>Negative for none.</summary>
    public float preferredWidth
    {
        get => width;
        set => UiChanges.Set(this, ref width, value);
    }

    /// <summary>Negative for none.</summary>
    public float preferredHeight
    {
        get => height;
        set => UiChanges.Set(this, ref height, value);
    }

    public float GetPreferredHeight(float width) => preferredHeight;
}
