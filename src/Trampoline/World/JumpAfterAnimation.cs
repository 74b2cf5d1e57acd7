using Trampoline.Platform.Animation;

namespace Trampoline.World;

/// <summary>Marks an animation state; a state that carries it behaves as one without it.</summary>
public class JumpAfterAnimation : StateMachineBehaviour
{
}
