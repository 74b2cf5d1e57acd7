namespace Trampoline.Platform.UI;

/// <summary>Something that states the size it would like in a layout (texts, layout groups, layout elements).</summary>
public interface ILayoutElement
{
    /// <summary>Preferred width in canvas units, or a negative number for none.</summary>
    float preferredWidth { get; }

    /// <summary>Preferred height when the element is <paramref name="width"/> wide, or a negative number for none.</summary>
    float GetPreferredHeight(float width);
}
