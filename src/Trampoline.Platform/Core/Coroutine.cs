using System.Collections;

namespace Trampoline.Platform.Core;

/// <summary>A running step-wise routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>True once the routine has finished, failed or been stopped.</summary>
    public bool isDone { get; internal set; }

    internal Behaviour Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    /// <summary>Ends the routine early; its iterators are disposed so their <c>finally</c> blocks run.</summary>
    internal void Terminate()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        while (Stack.Count > 0)
        {
            if (Stack.Pop() is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception($"Stopping a routine of {Owner}", e);
                }
            }
        }
    }

    internal WaitKind Wait { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int NotBeforeFrame { get; set; }

    internal long NotBeforeFixedStep { get; set; }

    internal object? WaitTarget { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        FixedStep,
        EndOfFrame,
        Instruction,
        Routine,
    }
}
