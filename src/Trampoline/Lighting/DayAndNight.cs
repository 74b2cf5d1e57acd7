using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;

namespace Trampoline.Lighting;

/// <summary>
/// Sits on the sun: once a clock minute it turns the sun to an angle taken from the time of day (0 at sunrise,
/// 180 at sunset, 360 at the next sunrise), tints the sky and sets the intensity of every light of the scene,
/// blending through 15-degree sunrise, sunset, dusk and dawn phases. The time comes from the platform's local
/// clock, or from <see cref="pinnedMinute"/> when the player pinned a time of day.
/// </summary>
public class DayAndNight : Behaviour
{
    /// <summary>The preference that pins the time of day: minutes after midnight, or -1 to follow the clock.</summary>
    public const string TimeOfDayKey = "timeOfDay";

    /// <summary>Minutes in a day.</summary>
    public const int Day = 1440;

    /// <summary>Start of the night, minutes after midnight.</summary>
    public int SunSet = 1200;

    /// <summary>Start of the day, minutes after midnight; less than <see cref="SunSet"/>.</summary>
    public int SunRise = 360;

    public Color dayTimeColor = Color.white;
    public Color sunSetColor = Color.white;
    public Color sunRiseColor = Color.white;
    public Color nightTimeColor = Color.white;
    public float dayTimeIntensity = 1f;
    public float sunSetIntensity = 1f;
    public float sunRiseIntensity = 1f;
    public float nightTimeIntensity = 1f;

    /// <summary>The clock reading of the current frame.</summary>
    public DateTime currenTime;

    /// <summary>
    /// The minute of the last update. It starts at -1, not 0: started in minute 0 of an hour, the scene would
    /// otherwise keep its built light for a whole minute.
    /// </summary>
    public int currentMinute = -1;

    /// <summary>Every light of the scene, found when the scene starts.</summary>
    public Light[] lights = [];

    /// <summary>A pinned time of day in minutes after midnight; -1 follows the clock.</summary>
    public int pinnedMinute = -1;

    /// <summary>The time of day shown by a run nobody watches (screenshots, scripts) unless one is pinned: noon, the same on every machine.</summary>
    public int unattendedMinute = 780;

    /// <summary>Scales the scene's ambient light with the lights' intensity (relative to the day's), so the night is dark all over.</summary>
    public Color dayAmbientLight = Color.black;

    private float lerp;

    /// <summary>The sun angle of the latest update, degrees.</summary>
    public float Angle { get; private set; }

    // Registered on creation, so a script's command at time 0 finds it.
    protected override void Awake() =>
        Telemetry.RegisterCommand("timeOfDay", a => PinTimeOfDay(int.Parse(a[0], System.Globalization.CultureInfo.InvariantCulture)), "MINUTES");

    protected override void Start()
    {
        var found = new List<Light>();
        foreach (var root in gameObject.scene.GetRootGameObjects())
        {
            found.AddRange(root.GetComponentsInChildren<Light>(includeInactive: true));
        }

        lights = [.. found];
        if (PlayerPrefs.HasKey(TimeOfDayKey))
        {
            pinnedMinute = PlayerPrefs.GetInt(TimeOfDayKey);
        }
    }

    protected override void Update()
    {
        currenTime = LocalClock.Now;
        var pinned = pinnedMinute >= 0 ? pinnedMinute : Application.isUnattended ? unattendedMinute : -1;
        var minute = pinned >= 0 ? pinned % 60 : currenTime.Minute;
        if (minute == currentMinute)
        {
            return;
        }

        var c = pinned >= 0 ? pinned % Day : (currenTime.Hour * 60) + currenTime.Minute;
        Angle = Evaluate(c, out var tint, out var intensity);
        RenderSettings.skybox?.SetColor("_Tint", tint);
        foreach (var light in lights)
        {
            light.intensity = intensity;
        }

        if (dayAmbientLight != Color.black && dayTimeIntensity > 0f)
        {
            var share = Math.Clamp(intensity / dayTimeIntensity, 0f, 1f);
            RenderSettings.ambientLight = dayAmbientLight * (0.35f + (0.65f * share));
        }

        transform.eulerAngles = new System.Numerics.Vector3(Angle, 0f, 0f);
        currentMinute = minute;
    }

    /// <summary>Pins the time of day (minutes after midnight, -1 for the clock), stores it and relights at once.</summary>
    public void PinTimeOfDay(int minutes)
    {
        pinnedMinute = minutes < 0 ? -1 : minutes % Day;
        PlayerPrefs.SetInt(TimeOfDayKey, pinnedMinute);
        PlayerPrefs.Save();
        currentMinute = -1;
    }

    /// <summary>The sun angle in degrees for <paramref name="c"/> minutes after midnight, with the sky tint and the lights' intensity.</summary>
    public float Evaluate(int c, out Color tint, out float intensity)
    {
        float e;
        if (c >= SunRise && c <= SunSet)
        {
            e = 180f / (SunSet - SunRise) * Math.Abs(c - SunRise);
            if (e < 15f)
            {
                lerp = e * 0.06f;
                tint = Color.Lerp(sunRiseColor, dayTimeColor, lerp);
                intensity = Mathx.Lerp(sunRiseIntensity, dayTimeIntensity, lerp);
            }
            else if (e > 165f)
            {
                lerp = (e - 165f) * 0.06f;
                tint = Color.Lerp(dayTimeColor, sunSetColor, lerp);
                intensity = Mathx.Lerp(dayTimeIntensity, sunSetIntensity, lerp);
            }
            else
            {
                tint = dayTimeColor;
                intensity = dayTimeIntensity;
            }

            return e;
        }

        e = NightAngle(c);
        if (e < 195f)
        {
            lerp = (e - 180f) * 0.06f;
            tint = Color.Lerp(sunSetColor, nightTimeColor, lerp);
            intensity = Mathx.Lerp(sunSetIntensity, nightTimeIntensity, lerp);
        }
        else if (e > 345f)
        {
            lerp = (e - 345f) * 0.06f;
            tint = Color.Lerp(nightTimeColor, sunRiseColor, lerp);
            intensity = Mathx.Lerp(nightTimeIntensity, sunRiseIntensity, lerp);
        }
        else
        {
            tint = nightTimeColor;
            intensity = nightTimeIntensity;
        }

        return e;
    }

    /// <summary>
    /// The night's angle: 180 at sunset rising evenly to 360 at the next sunrise. The minutes since sunset are
    /// counted across midnight, so after midnight the angle goes on rising instead of falling back.
    /// </summary>
    public float NightAngle(int c)
    {
        var night = Day - (SunSet - SunRise);
        var sinceSunSet = ((c - SunSet) % Day + Day) % Day;
        return 180f + (180f / night * sinceSunSet);
    }
}
