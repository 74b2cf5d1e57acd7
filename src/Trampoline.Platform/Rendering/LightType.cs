namespace Trampoline.Platform.Rendering;

public enum LightType
{
    /// <summary>A sun: parallel rays along the light object's forward (+z) axis.</summary>
    Directional,

    /// <summary>A bulb at the light object's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point,
}
