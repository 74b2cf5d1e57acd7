using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>Hides the graphics of its object and its children while another object is shown (a hint under the control it stands for).</summary>
public sealed class HiddenWhileShown : Behaviour
{
    public GameObject? Other;

    private bool hidden;

    protected override void LateUpdate()
    {
        var hide = Other is { IsDestroyed: false } other && other.activeSelf;
        if (hide == hidden)
        {
            return;
        }

        hidden = hide;
        foreach (var graphic in GetComponentsInChildren<Graphic>())
        {
            graphic.enabled = !hide;
        }
    }
}
