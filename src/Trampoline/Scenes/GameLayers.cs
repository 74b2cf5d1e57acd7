using Trampoline.Platform.Physics;

namespace Trampoline.Scenes;

/// <summary>
/// The layers the game adds to the platform's built-in ones. Every host registers them through
/// <see cref="SceneCatalog.RegisterAll"/> before a scene asks for a layer by name.
/// </summary>
public static class GameLayers
{
    /// <summary>Every collider of the jumper; the jumper's own rays leave it out.</summary>
    public const int Jumper = 8;

    /// <summary>The trampoline's bed.</summary>
    public const int Bed = 9;

    /// <summary>Names the game's layers in the platform's layer table; registering again changes nothing.</summary>
    public static void Register()
    {
        LayerMask.Register(Jumper, nameof(Jumper));
        LayerMask.Register(Bed, nameof(Bed));
    }
}
