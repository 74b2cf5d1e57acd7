using System.Numerics;
using Trampoline.Tricks;

namespace Trampoline.Scenes;

/// <summary>Measures of one trampoline in scene units (the jumper is 4.6 tall).</summary>
public readonly record struct TrampolineSize(float BedWidth, float BedDepth, float FrameWidth, float FrameDepth, float Height)
{
    /// <summary>The competition trampoline: a 4.28 x 2.14 m bed in a 5.05 x 2.91 m frame, 1.155 m high.</summary>
    public static readonly TrampolineSize Competition = new(11.3f, 5.6f, 13.3f, 7.7f, 3f);

    /// <summary>The central zone marked on a competition bed (the judging's zone, <see cref="SkillRules.CentralZoneHalf"/>).</summary>
    public static readonly Vector2 CentralZone = SkillRules.CentralZoneHalf * 2f;

    /// <summary>The second displacement zone marked around it.</summary>
    public static readonly Vector2 SecondZone = SkillRules.SecondZoneHalf * 2f;
}
