namespace Trampoline.Platform.Rendering;

/// <summary>The scene's lighting environment, for game code (the engine on this thread).</summary>
public static class RenderSettings
{
    private static RenderRegistry Registry => RenderRegistry.Current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The sky material (<see cref="ShaderKind.Sky"/>; its "_Tint" tints the gradient).</summary>
    public static Material? skybox
    {
        get => Registry.Skybox;
        set => Registry.Skybox = value;
    }

    public static Color ambientLight
    {
        get => Registry.AmbientLight;
        set => Registry.AmbientLight = value;
    }

    /// <summary>Distant surfaces fade into <see cref="fogColor"/> between <see cref="fogStartDistance"/> and
    /// <see cref="fogEndDistance"/> (world units from the camera).</summary>
    public static bool fog
    {
        get => Registry.Fog;
        set => Registry.Fog = value;
    }

    /// <summary>The haze colour; until set it follows the sky's horizon colour and tint.</summary>
    public static Color fogColor
    {
        get => Registry.EffectiveFogColor;
        set => Registry.FogColor = value;
    }

    public static float fogStartDistance
    {
        get => Registry.FogStartDistance;
        set => Registry.FogStartDistance = value;
    }

    public static float fogEndDistance
    {
        get => Registry.FogEndDistance;
        set => Registry.FogEndDistance = value;
    }

    /// <summary>The shadow-casting sun; unset means the brightest directional light.</summary>
    public static Light? sun
    {
        get => Registry.Sun;
        set => Registry.Sun = value;
    }
}
