namespace Trampoline.Platform.Core;

/// <summary>
/// An engine-wide facility (physics, animation, UI events) that takes part in the frame at fixed points.
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    /// <summary>Position among systems within each phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>The engine this system belongs to.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>At the start of each fixed step, before any behaviour's FixedUpdate (input reaches the step), with the step's game time.</summary>
    public virtual void BeginFixedStep(double stepTime)
    {
    }

    /// <summary>After every behaviour's FixedUpdate in each fixed step: the physics step and its callbacks.</summary>
    public virtual void FixedStep(float deltaSeconds)
    {
    }

    /// <summary>After the fixed steps, before Update: input for the frame.</summary>
    public virtual void FrameInput()
    {
    }

    /// <summary>After Update and the step-wise routines, before LateUpdate (animation).</summary>
    public virtual void AfterUpdate()
    {
    }

    /// <summary>After LateUpdate, before the end-of-frame work (skinning, layout).</summary>
    public virtual void AfterLateUpdate()
    {
    }

    /// <summary>At the very end of the frame, after destruction and scene changes.</summary>
    public virtual void EndFrame()
    {
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
