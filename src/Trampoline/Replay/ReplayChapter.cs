namespace Trampoline.Replay;

/// <summary>One flight of a recording, take-off to landing.</summary>
/// <param name="From">Play position of the take-off, frames from the recording's start.</param>
/// <param name="To">Play position of the landing (or of the recording's end while he is still in the air).</param>
/// <param name="PeakHeight">The outer jumper's highest world height in the flight, units.</param>
public readonly record struct ReplayChapter(int From, int To, float PeakHeight)
{
    /// <summary>Seconds from the recording's start to the take-off at <paramref name="framesPerSecond"/>.</summary>
    public float StartSeconds(int framesPerSecond) => From / (float)Math.Max(1, framesPerSecond);
}
