namespace Trampoline.Robustness;

/// <summary>What went wrong in one played script; all zero and null for a run that stood up to it.</summary>
/// <param name="Crash">An exception that escaped the frame (the process would have died), else null.</param>
/// <param name="RefusedLines">Script lines the script reader refused before the run (bad numbers, unknown verbs).</param>
/// <param name="ErrorLines">Error lines logged while it ran (refused commands among them).</param>
/// <param name="RepeatedErrors">Log lines of one text beyond the tenth: an error that comes back every step is a world that no longer steps.</param>
/// <param name="FrozenSeconds">Longest time, seconds, the jumper's free body kept exactly the same place.</param>
/// <param name="NonFiniteFrames">Longest run of consecutive frames with a non-finite position, velocity or camera.</param>
/// <param name="ErrorTexts">The distinct error texts logged, in the order they first came.</param>
public readonly record struct PlayResult(string? Crash, int RefusedLines, int ErrorLines, int RepeatedErrors, double FrozenSeconds, int NonFiniteFrames, IReadOnlyList<string> ErrorTexts)
{
    /// <summary>A crash, a frozen world (a repeated error or a body that stopped for good) or a non-finite state that outlived a step.</summary>
    public bool Failed => Crash is not null || RepeatedErrors > 0 || FrozenSeconds >= FrozenLimit || NonFiniteFrames > 1;

    /// <summary>Seconds a free, awake body may keep exactly the same place before the world counts as frozen.</summary>
    public const double FrozenLimit = 3d;
}
