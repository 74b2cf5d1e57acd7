using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>A simulated body.</summary>
public sealed class Rigidbody : Behaviour
{
}
