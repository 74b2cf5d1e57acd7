using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>What a pointer hit: the topmost raycast target under it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;

    /// <summary>Where the pointer was, in screen pixels (origin bottom-left).</summary>
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;
}
