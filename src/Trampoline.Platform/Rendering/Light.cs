using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>A light source. The renderer draws one directional light with a shadow map (the scene's sun) and up to
/// eight point lights without shadows; further directional lights add their light unshadowed.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    /// <summary>Brightness multiplier of <see cref="color"/> (1 = as given; the day and night cycle sets it).</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>Point lights: distance in world units at which the light has faded out.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Whether the light casts shadows (only the sun does).</summary>
    public LightShadows shadows { get; set; } = LightShadows.None;

    /// <summary>0..1: how dark the shadow is (1 = only ambient light in the shadow).</summary>
    public float shadowStrength { get; set; } = 1f;

    /// <summary>The light's direction of travel in world space (its forward axis).</summary>
    public System.Numerics.Vector3 Direction => transform.forward;

    protected internal override void OnEnable() => gameObject.Engine.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => gameObject.Engine.GetSystem<RenderRegistry>().Remove(this);
}
