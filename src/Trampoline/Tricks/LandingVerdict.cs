namespace Trampoline.Tricks;

/// <summary>How a flight ended, as the screen and the trace name it (see <see cref="LandingJudge"/>).</summary>
public enum LandingVerdict
{
    /// <summary>On the feet, the flip within the tolerance of a whole number of turns.</summary>
    Clean,

    /// <summary>The flip went past the nearest whole number of turns by more than the tolerance.</summary>
    Over,

    /// <summary>The flip stopped short of the nearest whole number of turns by more than the tolerance.</summary>
    Under,

    /// <summary>A fatal contact: head first on a bed, or anything but the feet on the floor.</summary>
    Crash,
}
