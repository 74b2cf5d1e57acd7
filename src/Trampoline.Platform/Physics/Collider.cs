using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>Base of the box, capsule and sphere colliders.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger never pushes; overlaps are reported to both sides as trigger enter / stay / exit.</summary>
    public bool isTrigger { get; set; }
}
