using System.Collections;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.UI;

/// <summary>Scrolls its list to the top (or the bottom) a second after the list is shown, once its layout has settled.</summary>
public class ScrollTo : Behaviour
{
    public bool scrollToTop = true;

    private ScrollRect? scrollRect;

    protected override void OnEnable()
    {
        scrollRect = GetComponent<ScrollRect>();
        StartCoroutine(Scroll());
    }

    private IEnumerator Scroll()
    {
        yield return new WaitForSeconds(1f);
        if (scrollRect is null)
        {
            yield break;
        }

        Settle();
        var value = scrollToTop ? 1f : 0f;
        scrollRect.verticalNormalizedPosition = value;
        if (scrollRect.verticalScrollbar is { } bar)
        {
            bar.value = value;
        }

        Settle();
    }

    private void Settle()
    {
        if (scrollRect?.content is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
    }
}
