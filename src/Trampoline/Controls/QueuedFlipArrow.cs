using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// Shows the flip queued for the next take-off as one arrow on the flip ring, while no finger is on the ring: it
/// points the way the finger pushed (up a front flip, down a back flip, sideways a side flip) and sits farther out
/// and larger the stronger the flip. It goes when the take-off takes the flip.
/// </summary>
public sealed class QueuedFlipArrow : Behaviour
{
    public TouchControl? TC;

    /// <summary>The arrow, child of a rectangle at the ring's centre; its sprite points up.</summary>
    public Image? Arrow;

    /// <summary>The arrow's distance from the ring's centre at the weakest and the strongest flip, canvas units.</summary>
    public float InnerRadius = 55f, OuterRadius = 110f;

    private Vector3 shown;
    private bool shownVisible;

    protected override void LateUpdate()
    {
        if (TC is not { } touch || Arrow is not { IsDestroyed: false } arrow)
        {
            return;
        }

        var queued = touch.QueuedFlip;
        var onScreen = new Vector2(-queued.Z, queued.X);
        var strength = Math.Clamp(onScreen.Length(), 0f, 1f);
        var visible = strength > 0f && touch.FlipJoystick is { } ring && !ring.gameObject.activeSelf;
        if (visible == shownVisible && (!visible || queued == shown))
        {
            return;
        }

        shown = queued;
        shownVisible = visible;
        arrow.gameObject.SetActive(visible);
        if (!visible)
        {
            return;
        }

        var dir = onScreen / onScreen.Length();
        var t = arrow.transform;
        t.localPosition = new Vector3(dir * (InnerRadius + (OuterRadius - InnerRadius) * strength), 0f);
        t.localRotation = Rotations.Euler(0f, 0f, Vectors.SignedAngle(Vector3.UnitY, new Vector3(dir, 0f), Vector3.UnitZ));
        var size = 0.6f + 0.4f * strength;
        t.localScale = new Vector3(size, size, 1f);
    }
}
