namespace Trampoline.Platform.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels at any screen size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions, scaled to the screen.</summary>
    ScaleWithScreenSize,
}
