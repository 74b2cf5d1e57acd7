namespace Trampoline.Platform.Animation;

/// <summary>When an <see cref="Animator"/> is evaluated (see <see cref="AnimationSystem"/>).</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame after Update, by the frame's delta time: smooth at any frame rate, but colliders on the bones see a pose that depends on it.</summary>
    Normal,

    /// <summary>
    /// Once per fixed step, after every FixedUpdate and before the physics step, by the fixed step: the bones' colliders
    /// and whatever measures the pose in FixedUpdate see the same poses at every frame rate.
    /// </summary>
    AnimatePhysics,
}
