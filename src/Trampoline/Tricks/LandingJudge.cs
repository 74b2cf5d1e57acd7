using Trampoline.Jumper;

namespace Trampoline.Tricks;

/// <summary>
/// The rule for a landing's verdict. Only the flip is judged, never the twist: on a trampoline he may land
/// facing any way. The flip's degrees are measured against the nearest whole number of turns; a remainder
/// in [-180, 180) within <see cref="CleanToleranceDegrees"/> on the feet is clean, a larger positive one
/// over-rotated and anything else under-rotated. A landing on another side is never clean: past the tolerance
/// it is over-rotated, else under-rotated (exactly half a turn counts as short of the next whole one).
/// </summary>
public static class LandingJudge
{
    /// <summary>Degrees either side of a whole number of turns that still count as clean.</summary>
    public const float CleanToleranceDegrees = 20f;

    /// <summary>The verdict of a landing that was not fatal, from the side that touched (<see cref="BodySides"/>) and the degrees flipped in the flight.</summary>
    public static LandingVerdict Judge(int side, float flippedDegrees)
    {
        var remainder = Remainder(flippedDegrees);
        if (side == BodySides.Feet && MathF.Abs(remainder) <= CleanToleranceDegrees)
        {
            return LandingVerdict.Clean;
        }

        return remainder > CleanToleranceDegrees ? LandingVerdict.Over : LandingVerdict.Under;
    }

    /// <summary>Degrees past (positive) or short of (negative) the nearest whole number of turns, in [-180, 180).</summary>
    public static float Remainder(float flippedDegrees)
    {
        var r = (flippedDegrees + 180f) % 360f;
        return (r < 0f ? r + 360f : r) - 180f;
    }

    /// <summary>The verdict's word in the trace: "clean", "over", "under" or "crash".</summary>
    public static string TraceName(LandingVerdict verdict) => verdict switch
    {
        LandingVerdict.Clean => "clean",
        LandingVerdict.Over => "over",
        LandingVerdict.Under => "under",
        _ => "crash",
    };
}
