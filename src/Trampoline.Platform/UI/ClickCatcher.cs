using System.Numerics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>An invisible raycast target over its rectangle except where <see cref="Except"/> lies (an open list).</summary>
internal sealed class ClickCatcher : Graphic
{
    private RectTransform? exceptValue;

    public RectTransform? Except
    {
        get => exceptValue;
        set => UiChanges.Set(this, ref exceptValue, value);
    }

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        base.Raycast(screenPoint, eventCamera) &&
        !(Except is { IsDestroyed: false } except && RectTransformUtility.RectangleContainsScreenPoint(except, screenPoint));
}
