namespace Trampoline.Platform.UI;

/// <summary>Brings layouts up to date at once instead of waiting for the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RebuildTree(layoutRoot);
    }

    /// <summary>Marks a layout for rebuilding; layouts are rebuilt every frame, so this rebuilds it now.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => ForceRebuildLayoutImmediate(rect);

    internal static void RebuildTree(RectTransform rect)
    {
        rect.ApplyOwn();
        var target = rect.gameObject;
        if (target.GetComponent<ContentSizeFitter>() is { enabled: true } fitter)
        {
            fitter.Fit();
        }

        if (target.GetComponent<VerticalLayoutGroup>() is { enabled: true } group && target.activeInHierarchy)
        {
            group.SetChildren();
        }

        foreach (var child in rect.transform.Children)
        {
            var childRect = child.gameObject.GetComponent<RectTransform>();
            if (childRect is null)
            {
                continue;
            }

            if (child.gameObject.activeInHierarchy)
            {
                RebuildTree(childRect);
            }
            else
            {
                childRect.ApplyTree();
            }
        }
    }
}
