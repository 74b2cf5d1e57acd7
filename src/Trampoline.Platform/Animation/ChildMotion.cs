using System.Numerics;

namespace Trampoline.Platform.Animation;

/// <summary>One motion of a blend tree with its place on the tree's line or plane.</summary>
public sealed class ChildMotion(Motion motion, float threshold, Vector2 position)
{
    public Motion motion { get; } = motion;

    /// <summary>Place on a 1D tree's parameter line.</summary>
    public float threshold { get; } = threshold;

    /// <summary>Place on a 2D tree's parameter plane.</summary>
    public Vector2 position { get; } = position;

    /// <summary>Playback speed of this child relative to the state.</summary>
    public float timeScale { get; set; } = 1f;
}
