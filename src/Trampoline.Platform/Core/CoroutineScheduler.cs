/*
 * Runs iterator routines and delayed calls for the behaviours of one engine. `Start` lists a
 * routine and advances it at once. `Advance` steps the iterator on top of the routine's stack
 * until it yields something other than an iterator, and `SetWait` turns that value into a stored
 * condition. `Engine.Tick` then calls the three `Run...` methods at their points in the frame, and
 * each resumes only the routines whose condition belongs to its phase. Ended routines are marked
 * `isDone` first and swept from `running` later, while delayed calls sit in their own list ordered
 * by nothing but insertion.
 */
using System.Collections;

namespace Trampoline.Platform.Core;

/// <summary>Runs the step-wise routines and delayed calls of one engine.</summary>
internal sealed class CoroutineScheduler
{
    private static readonly Predicate<Coroutine> IsFinished = c => c.isDone;

    private readonly Engine engine;
    private readonly List<Coroutine> running = [];
    private readonly List<DelayedCall> delayed = [];

    // Cached so that resuming routines allocates nothing per frame.
    private readonly Func<Coroutine, bool> readyInFrame;
    private readonly Func<Coroutine, bool> readyAfterFixedStep;
    private readonly Func<Coroutine, bool> readyAtEndOfFrame;

    public CoroutineScheduler(Engine engine)
    {
        this.engine = engine;
        readyInFrame = ReadyInFrame;
        readyAfterFixedStep = c => c.Wait == Coroutine.WaitKind.FixedStep && this.engine.Time.fixedStepCount >= c.NotBeforeFixedStep;
        readyAtEndOfFrame = c => c.Wait == Coroutine.WaitKind.EndOfFrame;
    }

    /// <summary>
    /// Counts list entries, so a routine that has ended but awaits the next sweep is still
    /// included.
    /// </summary>
    public int RunningCount => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started on '{owner.name}' ({owner.GetType().Name}): the object is inactive or destroyed");
            // The caller gets a finished routine instead of null, so another routine that yields
            // it resumes in a later frame phase rather than waiting forever.
            coroutine.isDone = true;
            return coroutine;
        }

        // Listed before its first step, so code run by that step can already find and stop it.
        running.Add(coroutine);

        // Like a method call, the routine runs at once up to its first wait.
        Advance(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine coroutine)
    {
        coroutine.Terminate();
        running.Remove(coroutine);
    }

    /// <summary>
    /// Ends routines only; the owner's delayed calls stay due, unlike in `StopAllOf`.
    /// </summary>
    public void StopAll(Behaviour owner) => RemoveWhere(c => c.Owner == owner);

    /// <summary>Ends the routines of every behaviour on <paramref name="target"/> (its delayed calls too once it is destroyed).</summary>
    /// <remarks>Runs whenever an object is switched off, so it walks the lists without closures and allocates nothing.</remarks>
    public void StopAllOn(GameObject target)
    {
        foreach (var coroutine in running)
        {
            // `gameObject` throws for a detached component, hence the attachment test first.
            if (coroutine.Owner.IsAttached && coroutine.Owner.gameObject == target)
            {
                coroutine.Terminate();
            }
        }

        running.RemoveAll(IsFinished);

        // An object that is merely switched off keeps its delayed calls, which still run when due.
        if (!target.IsDestroyed)
        {
            return;
        }

        for (var i = delayed.Count - 1; i >= 0; i--)
        {
            if (delayed[i].Owner.IsAttached && delayed[i].Owner.gameObject == target)
            {
                delayed.RemoveAt(i);
            }
        }
    }

    public void StopAllOf(Behaviour owner)
    {
        StopAll(owner);
        delayed.RemoveAll(d => d.Owner == owner);
    }

    /// <summary>
    /// Due times are game seconds, so a paused clock holds the call back. At time 3.0 a delay of
    /// 1.5 is due at 4.5, and a delay of -1 counts as 0 and is due at 3.0. The action runs from the
    /// frame phase, never inside this method.
    /// </summary>
    public void Invoke(Behaviour owner, string name, Action action, float delaySeconds) =>
        delayed.Add(new DelayedCall(owner, name, action, engine.Time.time + Math.Max(0f, delaySeconds)));

    public bool IsInvoking(Behaviour owner, string name) => delayed.Exists(d => d.Owner == owner && d.Name == name);

    /// <summary>
    /// A null name cancels every delayed call of the owner; otherwise all entries with that name
    /// go, as the same name may be queued more than once.
    /// </summary>
    public void CancelInvoke(Behaviour owner, string? name) =>
        delayed.RemoveAll(d => d.Owner == owner && (name is null || d.Name == name));

    /// <summary>Resumes routines waiting for the frame (after Update), then due delayed calls.</summary>
    public void RunFramePhase()
    {
        ResumeWhere(readyInFrame);
        RunDelayedCalls();
    }

    /// <summary>Resumes routines waiting for the fixed step that has just finished.</summary>
    public void RunAfterFixedStep() => ResumeWhere(readyAfterFixedStep);

    public void RunEndOfFrame() => ResumeWhere(readyAtEndOfFrame);

    /// <summary>
    /// Fixed-step and end-of-frame waits fall to false because their own passes resume them.
    /// Routines are tested in list order, so one waiting for a routine listed after it sees that
    /// routine's end a frame later.
    /// </summary>
    private bool ReadyInFrame(Coroutine c) => c.Wait switch
    {
        Coroutine.WaitKind.NextFrame => engine.Time.frameCount >= c.NotBeforeFrame,
        Coroutine.WaitKind.GameTime => engine.Time.time >= c.WaitUntilTime - 1e-9,
        Coroutine.WaitKind.RealTime => engine.Time.realtimeSinceStartup >= c.WaitUntilTime - 1e-9,
        Coroutine.WaitKind.Instruction => !((CustomYieldInstruction)c.WaitTarget!).keepWaiting,
        Coroutine.WaitKind.Routine => ((Coroutine)c.WaitTarget!).isDone,
        _ => false,
    };

    private void ResumeWhere(Func<Coroutine, bool> ready)
    {
        if (running.Count == 0)
        {
            return;
        }

        // Routines started while resuming wait for the next pass; the count is taken first.
        var count = running.Count;
        // The second bound matters because a resumed routine may stop others, which shortens the
        // list during the loop.
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var coroutine = running[i];
            if (coroutine.isDone)
            {
                continue;
            }

            bool isReady;
            try
            {
                isReady = ready(coroutine);
            }
            catch (Exception e)
            {
                Fail(coroutine, e);
                continue;
            }

            if (isReady)
            {
                Advance(coroutine);
            }
        }

        running.RemoveAll(IsFinished);
    }

    private void Advance(Coroutine coroutine)
    {
        while (!coroutine.isDone)
        {
            var top = coroutine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(coroutine, e);
                return;
            }

            // The routine may have stopped itself (or its object) while it ran.
            if (coroutine.isDone)
            {
                // Stopping emptied the stack, so going on to the `Pop` below would throw.
                return;
            }

            if (!moved)
            {
                coroutine.Stack.Pop();
                if (coroutine.Stack.Count == 0)
                {
                    coroutine.isDone = true;
                    return;
                }

                // The outer iterator continues in the same pass, so finishing a nested one costs
                // no frame.
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                coroutine.Stack.Push(nested);
                continue;
            }

            SetWait(coroutine, top.Current);
            return;
        }
    }

    private void SetWait(Coroutine coroutine, object? instruction)
    {
        var clock = engine.Time;
        coroutine.WaitTarget = instruction;
        switch (instruction)
        {
            case WaitForSeconds seconds:
                coroutine.Wait = Coroutine.WaitKind.GameTime;
                coroutine.WaitUntilTime = clock.time + seconds.Seconds;
                break;
            case WaitForSecondsRealtime real:
                coroutine.Wait = Coroutine.WaitKind.RealTime;
                coroutine.WaitUntilTime = clock.realtimeSinceStartup + real.Seconds;
                break;
            case WaitForFixedUpdate:
                coroutine.Wait = Coroutine.WaitKind.FixedStep;
                // The count rises before a step's FixedUpdate. A wait begun during step 11
                // therefore resumes after step 12, and one begun between steps 10 and 11 resumes
                // after step 11.
                coroutine.NotBeforeFixedStep = clock.fixedStepCount + 1;
                break;
            case WaitForEndOfFrame:
                coroutine.Wait = Coroutine.WaitKind.EndOfFrame;
                break;
            case CustomYieldInstruction:
                coroutine.Wait = Coroutine.WaitKind.Instruction;
                break;
            case Coroutine:
                coroutine.Wait = Coroutine.WaitKind.Routine;
                break;
            default:
                // null, numbers and anything else: the next frame.
                coroutine.Wait = Coroutine.WaitKind.NextFrame;
                // Yielding in the Update of frame 5 stores 6, so the frame phase that follows in
                // frame 5 does not resume the routine.
                coroutine.NotBeforeFrame = clock.frameCount + 1;
                break;
        }
    }

    /// <summary>
    /// Keeps the exception from reaching the frame loop. Routines waiting for this one are
    /// released, since they test only `isDone`.
    /// </summary>
    private static void Fail(Coroutine coroutine, Exception e)
    {
        coroutine.isDone = true;
        var owner = coroutine.Owner;
        var objectName = owner.IsAttached ? owner.gameObject.name : "?";
        Log.Exception($"Coroutine of {owner.GetType().Name} on '{objectName}' failed", e);
    }

    private void RunDelayedCalls()
    {
        if (delayed.Count == 0)
        {
            return;
        }

        var now = engine.Time.time;
        var count = delayed.Count;
        for (var i = 0; i < count && i < delayed.Count; i++)
        {
            var call = delayed[i];
            if (call.DueTime > now + 1e-9)
            {
                continue;
            }

            // Removed before it runs, so the action can queue itself again. With A, B, C queued
            // and A due, index 0 drops to -1 and the count to 2, and the loop's increment lands on
            // B. Calls queued meanwhile lie past the count and wait for the next pass.
            delayed.RemoveAt(i);
            i--;
            count--;
            if (call.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Log.Exception($"Delayed call {call.Name} of {call.Owner.GetType().Name} on '{call.Owner.name}' failed", e);
            }
        }
    }

    /// <summary>
    /// Terminates first and removes afterwards, because the list must not change while it is
    /// enumerated.
    /// </summary>
    private void RemoveWhere(Predicate<Coroutine> match)
    {
        foreach (var coroutine in running)
        {
            if (match(coroutine))
            {
                coroutine.Terminate();
            }
        }

        running.RemoveAll(IsFinished);
    }

    private readonly record struct DelayedCall(Behaviour Owner, string Name, Action Action, double DueTime);
}
