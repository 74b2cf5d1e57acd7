/*
 * Drives the sun component with a hand-set clock and checks angle, sky tint and light intensity.
 * The constructor puts the clock, the sky material and the light in place before it adds the
 * component, then sets sunrise to minute 360 and sunset to 1200. Some tests call the calculation
 * directly with a minute; the others run frames and read what reached the light, the sky and the
 * transform. The numbers therefore rest on a day of 840 minutes and a night of 600.
 */
using System.Numerics;
using Trampoline.Lighting;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;

namespace Trampoline.Tests.Lighting;

public sealed class DayAndNightTests : EngineTest
{
    private static readonly Color Day = new(1f, 1f, 1f);
    private static readonly Color Rise = new(1f, 0.5f, 0.2f);
    private static readonly Color Set = new(0.8f, 0.3f, 0.1f);
    private static readonly Color Night = new(0.1f, 0.1f, 0.3f);

    /// <summary>
    /// 13:00 is minute 780, midway between sunrise and sunset, so a test that leaves the clock
    /// alone has the sun at 90 degrees.
    /// </summary>
    private readonly ManualLocalClock clock = new(new DateTime(2026, 6, 1, 13, 0, 30));
    private readonly DayAndNight sun;
    private readonly Light light;
    private readonly Material sky = new(ShaderKind.Sky);

    public DayAndNightTests()
    {
        var services = Engine.GetSystem<ApplicationServices>();
        services.Clock = clock;
        services.Unattended = false;
        RenderSettings.skybox = sky;
        var sunObject = new GameObject("Sun");
        light = sunObject.AddComponent<Light>();
        sun = sunObject.AddComponent<DayAndNight>();
        (sun.SunRise, sun.SunSet) = (360, 1200);
        (sun.dayTimeColor, sun.sunRiseColor, sun.sunSetColor, sun.nightTimeColor) = (Day, Rise, Set, Night);
        (sun.dayTimeIntensity, sun.sunRiseIntensity, sun.sunSetIntensity, sun.nightTimeIntensity) = (1f, 0.5f, 0.4f, 0.1f);
    }

    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    /// <summary>
    /// Day angles are (minutes - 360) / 840 × 180, so 420 gives 12.857. Night angles are 180 +
    /// minutes since sunset / 600 × 180, so midnight, 240 minutes on, gives 252. The factors near
    /// sunrise and sunset fit 0.06 per degree: 12.857 × 0.06 = 0.771 and 3 × 0.06 = 0.18.
    /// </summary>
    public static TheoryData<int, float, string, float> Moments => new()
    {
        // minutes after midnight, angle, tint (the blend it is), blend factor
        { 360, 0f, "rise>day", 0f },
        { 420, 12.857f, "rise>day", 0.771f },
        { 780, 90f, "day", 0f },
        { 1200, 180f, "day>set", 0.9f },
        { 1210, 183f, "set>night", 0.18f },
        { 0, 252f, "night", 0f },
        { 359, 359.7f, "night>rise", 0.882f },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void TheAngleTintAndIntensity_FollowTheTimeOfDay(int minutes, float angle, string blend, float factor)
    {
        var e = sun.Evaluate(minutes, out var tint, out var intensity);

        Assert.Equal(angle, e, 2);
        // The last arm serves "night>rise". The plain "day" and "night" rows blend a colour with
        // itself, so their factor has no effect.
        var (from, to, fromI, toI) = blend switch
        {
            "rise>day" => (Rise, Day, 0.5f, 1f),
            "day" => (Day, Day, 1f, 1f),
            "day>set" => (Day, Set, 1f, 0.4f),
            "set>night" => (Set, Night, 0.4f, 0.1f),
            "night" => (Night, Night, 0.1f, 0.1f),
            _ => (Night, Rise, 0.1f, 0.5f),
        };
        Near(Color.Lerp(from, to, factor), tint);
        Assert.Equal(fromI + ((toI - fromI) * factor), intensity, 3);
    }

    [Fact]
    public void TheNightAngle_RisesFromSunsetToSunrise_AcrossMidnight()
    {
        // Listed in the order the night passes, from just after sunset over midnight to just
        // before sunrise; the next check compares the angles with their sorted copy, so this order
        // matters.
        int[] night = [1201, 1300, 1439, 0, 1, 200, 359];
        var angles = night.Select(sun.NightAngle).ToArray();

        Assert.All(angles, a => Assert.InRange(a, 180f, 360f));
        Assert.Equal(angles.Order(), angles);
    }

    [Fact]
    public void TheSceneIsLitOnItsFirstFrame_EvenInMinuteZero_ThenOnlyOnceAMinute()
    {
        // 20:00 is sunset, minute 1200, and its minute part is 0, which must not pass for "nothing
        // changed" on the first frame.
        clock.Now = new DateTime(2026, 6, 1, 20, 0, 5);
        Frames(1);

        Assert.Equal(180f, sun.Angle, 2);
        // Turned about x by 180 degrees: the sun looks back along -z, set below the horizon.
        Assert.Equal(new Vector3(0f, 0f, -1f), sun.transform.forward, new Vector3Comparer());
        Near(Color.Lerp(Day, Set, 0.9f), sky.GetColor("_Tint"));
        // Nine tenths of the way from 1 to 0.4: 1 - 0.6 × 0.9 = 0.46.
        Assert.Equal(0.46f, light.intensity, 3);

        // Lights added later are not driven; within the minute nothing is recomputed.
        light.intensity = 7f;
        clock.Now = clock.Now.AddSeconds(30);
        Frames(5);
        // 20:00:35 is still the same minute; a recalculation would have put 0.46 back over the 7.
        Assert.Equal(7f, light.intensity);

        clock.Now = new DateTime(2026, 6, 1, 23, 30, 0);
        Frames(1);
        Assert.Equal(0.1f, light.intensity, 3);
        Near(Night, sky.GetColor("_Tint"));
    }

    [Fact]
    public void APinnedTimeOfDay_WinsOverTheClock_AndIsStored()
    {
        Frames(1);
        Assert.Equal(90f, sun.Angle, 2);
        Assert.Equal(new Vector3(0f, -1f, 0f), sun.transform.forward, new Vector3Comparer());

        sun.PinTimeOfDay(1380);
        Frames(1);

        Assert.Equal(1380, PlayerPrefs.GetInt(DayAndNight.TimeOfDayKey));
        // 1380 is 180 minutes into the 600 minute night, which gives 234 degrees, although the
        // clock still says 13:00.
        Assert.Equal(180f + (180f / 600f * 180f), sun.Angle, 2);
        Assert.Equal(0.1f, light.intensity, 3);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 0.01f;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, so one constant
        /// serves all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
