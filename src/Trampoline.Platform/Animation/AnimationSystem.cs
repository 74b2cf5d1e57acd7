using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> and playing legacy <see cref="Animation"/> once per frame,
/// after Update and the step-wise routines and before LateUpdate, with the frame's delta time. The bones are
/// therefore posed when LateUpdate code (cameras) reads them, and colliders on bones take the new pose in the
/// next fixed step. Animators set to <see cref="AnimatorUpdateMode.AnimatePhysics"/> are evaluated instead in
/// every fixed step, after the behaviours' FixedUpdate and before the physics step (this system runs before
/// the physics world), with the fixed step's time: the physics steps with the pose of its own moment.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Behaviour> players = [];
    private Behaviour[] snapshot = [];

    /// <summary>How many animators and legacy players are registered (enabled on active objects).</summary>
    public int Count => players.Count;

    /// <summary>Before the physics world, so that the step's colliders stand where this step's pose puts the bones.</summary>
    public override int Order => -1100;

    public override void FixedStep(float deltaSeconds) => Evaluate(deltaSeconds, fixedStep: true);

    public override void AfterUpdate() => Evaluate(Engine.Time.deltaTime, fixedStep: false);

    private void Evaluate(float dt, bool fixedStep)
    {
        if (players.Count == 0)
        {
            return;
        }

        // Hooks may enable or disable players while the frame is evaluated.
        if (snapshot.Length < players.Count)
        {
            snapshot = new Behaviour[players.Count * 2];
        }

        var count = players.Count;
        players.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var player = snapshot[i];
            snapshot[i] = null!;
            if (!player.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (player)
                {
                    case Animator animator when (animator.updateMode == AnimatorUpdateMode.AnimatePhysics) == fixedStep:
                        animator.Evaluate(dt);
                        break;
                    case Animation animation when !fixedStep:
                        animation.Advance(dt);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception($"Animating '{player.gameObject.name}' failed", e);
            }
        }
    }

    internal void Add(Behaviour player)
    {
        if (!players.Contains(player))
        {
            players.Add(player);
        }
    }

    internal void Remove(Behaviour player) => players.Remove(player);

    public override void Dispose()
    {
        players.Clear();
        base.Dispose();
    }
}
