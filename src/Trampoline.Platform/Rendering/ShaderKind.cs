namespace Trampoline.Platform.Rendering;

/// <summary>The shaders the renderer provides.</summary>
public enum ShaderKind
{
    /// <summary>Sun with shadows, ambient and point lights; "_Color" x "_MainTex" (or "_BannerTex" when set).</summary>
    Lit,

    /// <summary>"_Color" x "_MainTex" without lighting.</summary>
    Unlit,

    /// <summary>Lit and alpha-blended, drawn after every opaque object, farthest first.</summary>
    Transparent,

    /// <summary>The sky: a vertical gradient ("_SkyColor" at the top, "_HorizonColor", "_GroundColor" below the
    /// horizon) multiplied by "_Tint".</summary>
    Sky,
}
