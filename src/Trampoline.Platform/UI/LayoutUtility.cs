using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>Helpers that ask elements for the size they would like.</summary>
public static class LayoutUtility
{
    /// <summary>The preferred width of an element: a layout element's, else a layout group's or text's, else its current width.</summary>
    public static float GetPreferredWidth(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        foreach (var source in Sources(rect))
        {
            var width = source.preferredWidth;
            if (width >= 0f)
            {
                return width;
            }
        }

        return rect.rect.width;
    }

    /// <summary>The preferred height of an element when it is <paramref name="width"/> wide.</summary>
    public static float GetPreferredHeight(RectTransform rect, float width)
    {
        ArgumentNullException.ThrowIfNull(rect);
        foreach (var source in Sources(rect))
        {
            var height = source.GetPreferredHeight(width);
            if (height >= 0f)
            {
                return height;
            }
        }

        return rect.rect.height;
    }

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredHeight(rect, rect.rect.width);

    private static IEnumerable<ILayoutElement> Sources(RectTransform rect)
    {
        // A layout element overrides what the other components would ask for.
        foreach (var element in rect.GetComponents<LayoutElement>())
        {
            if (element.enabled)
            {
                yield return element;
            }
        }

        foreach (var component in rect.GetComponents<ILayoutElement>())
        {
            if (component is not LayoutElement && component is not Behaviour { enabled: false })
            {
                yield return component;
            }
        }
    }

    internal static bool Ignores(RectTransform rect) => rect.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}
