namespace Trampoline.Tricks;

/// <summary>How the body meets the bed at the start or end of a skill, as trampolining names it.</summary>
public enum Attitude
{
    /// <summary>Upright on the feet.</summary>
    Feet,

    /// <summary>Upright, sitting with the legs forward (the pike's sitting shape).</summary>
    Seat,

    /// <summary>Lying face down.</summary>
    Front,

    /// <summary>Lying face up.</summary>
    Back,

    /// <summary>On a side or anything else no skill lands on.</summary>
    Side,
}
