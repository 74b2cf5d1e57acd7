using Trampoline.Platform.Animation;

namespace Trampoline.UI;

/// <summary>
/// State behaviour that sets an animator bool when its state is entered, or (with <see cref="onExit"/>)
/// when the state is left, so animation data can tell the game that a motion began or ended.
/// </summary>
public class SetBool : StateMachineBehaviour
{
    /// <summary>The animator bool parameter to set.</summary>
    public string name = string.Empty;

    public bool value;

    /// <summary>Set the bool when the state is left instead of when it is entered.</summary>
    public bool onExit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!onExit)
        {
            animator.SetBool(name, value);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (onExit)
        {
            animator.SetBool(name, value);
        }
    }
}
