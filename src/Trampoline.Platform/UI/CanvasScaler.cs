using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Scales a screen-space root canvas to the window: by default from a reference resolution of 1920 x 1080,
/// matching the height, so a window 540 pixels high shows the canvas at half size.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 referenceValue = new(1920f, 1080f);
    private float matchValue = 1f;
    private float fixedScale = 1f;

    public ScaleMode uiScaleMode
    {
        get => mode;
        set => UiChanges.Set(this, ref mode, value);
    }

    /// <summary>The screen size the layout was designed for, in pixels.</summary>
    public Vector2 referenceResolution
    {
        get => referenceValue;
        set => UiChanges.Set(this, ref referenceValue, value);
    }

    /// <summary>0 matches the width, 1 the height; in between blends the two logarithmically.</summary>
    public float matchWidthOrHeight
    {
        get => matchValue;
        set => UiChanges.Set(this, ref matchValue, value);
    }

    /// <summary>The fixed scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => fixedScale;
        set => UiChanges.Set(this, ref fixedScale, value);
    }

    /// <summary>The canvas scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
