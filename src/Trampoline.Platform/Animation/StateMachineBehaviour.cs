namespace Trampoline.Platform.Animation;

/// <summary>
/// Code attached to an animator state. The state holds a template; each animator plays its own copy
/// (a member-wise copy of the template made when the animator binds its controller), so fields changed at
/// run time belong to one animator. Hooks run on the main thread inside the animator's evaluation after
/// Update: <see cref="OnStateEnter"/> when a transition into the state begins (or <see cref="Animator.Play"/>
/// enters it), <see cref="OnStateUpdate"/> on every evaluation while it plays, <see cref="OnStateExit"/> when
/// the transition out of it has finished (or a Play replaced it).
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    internal StateMachineBehaviour Copy() => (StateMachineBehaviour)MemberwiseClone();
}
