namespace Trampoline.Platform.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to fit the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines only break at newlines and may run past the rectangle.</summary>
    Overflow,
}
