namespace Trampoline.Platform.Animation;

/// <summary>How a clip or a legacy animation state behaves past its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own setting (for a legacy state), else <see cref="Once"/>.</summary>
    Default,

    /// <summary>Plays once; a legacy state then stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays once and holds the last pose; a legacy state keeps playing.</summary>
    ClampForever,
}
