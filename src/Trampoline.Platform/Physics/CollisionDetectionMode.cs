namespace Trampoline.Platform.Physics;

/// <summary>
/// Collision detection of a moving body. Every mode but <see cref="Discrete"/> turns on Jitter2's speculative
/// continuous detection for the body.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
