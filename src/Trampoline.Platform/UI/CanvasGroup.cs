using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Fades or shows a group of widgets together: <see cref="alpha"/> multiplies the tint of every graphic below,
/// <see cref="blocksRaycasts"/> off lets pointers pass through them, <see cref="interactable"/> off disables their
/// selectables.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private bool blocks = true;

    public float alpha { get; set; } = 1f;

    public bool blocksRaycasts
    {
        get => blocks;
        set => UiChanges.Set(this, ref blocks, value);
    }

    public bool interactable { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on and above <paramref name="target"/>.</summary>
    public static float AlphaFor(GameObject target)
    {
        var alpha = 1f;
        for (var t = target.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsDestroyed: false, enabled: true } group)
                {
                    alpha *= Math.Clamp(group.alpha, 0f, 1f);
                }
            }
        }

        return alpha;
    }

    internal static bool Allows(GameObject target, Func<CanvasGroup, bool> flag)
    {
        for (var t = target.transform; t is not null; t = t.parent)
        {
            // Indexed over the object's components: asked for every graphic a pointer passes, so nothing is allocated.
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsDestroyed: false, enabled: true } group && !flag(group))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
