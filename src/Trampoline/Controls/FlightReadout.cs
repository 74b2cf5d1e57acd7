using System.Globalization;
using Trampoline.Jumper;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Trampoline.Tricks;

namespace Trampoline.Controls;

/// <summary>
/// What the game screen says about the flight: the degrees flipped and twisted so far, under the small camera
/// views; at each landing a short verdict and, at the top of the screen, the skill's name and notation with its
/// flight time, height and difficulty; after a crash a banner that says what happened and how to get up,
/// with the Reset button lit, until the reset.
/// </summary>
/// <remarks>
/// The figures' text changes only when a shown whole degree does, so steady play builds no strings.
/// </remarks>
public sealed class FlightReadout : Behaviour
{
    public FlightAnalysis? Flight;

    /// <summary>"FLIP 360°   TWIST 180°".</summary>
    public Text? Figures;

    /// <summary>The verdict of the latest landing, shown for <see cref="VerdictSeconds"/>.</summary>
    public Text? Verdict;

    /// <summary>The last landed skill's name, notation and difficulty, shown until the next landing or a reset.</summary>
    public Text? SkillLine;

    /// <summary>The row under it: the words "flight" and "height" and the two figures.</summary>
    public GameObject? SkillFigures;

    /// <summary>The last skill's time of flight, "3.0 s".</summary>
    public Text? SkillSeconds;

    /// <summary>The last skill's height above the take-off, "4.3 m".</summary>
    public Text? SkillMetres;

    /// <summary>The crash banner and its text.</summary>
    public GameObject? CrashBanner;

    public Text? CrashText;

    /// <summary>The Reset button's image, lit while he lies crashed.</summary>
    public Image? ResetButton;

    public Color ResetLitColor = new(0.85f, 0.3f, 0.24f, 0.95f);

    public float VerdictSeconds = 1.6f;

    private static readonly Color CleanColor = new(0.45f, 0.95f, 0.55f, 1f);
    private static readonly Color OffColor = new(1f, 0.75f, 0.35f, 1f);
    private static readonly Color CrashColor = new(1f, 0.42f, 0.36f, 1f);

    /// <summary>Texts of figures already shown: the same trick flown again builds no strings. Bounded, as a long session could show many.</summary>
    private readonly Dictionary<(int Flip, int Twist), string> figureTexts = [];

    private readonly Dictionary<(LandingVerdict Verdict, int FlipBits, int TwistBits), (string Text, string Word)> verdictTexts = [];

    private (string? Flip, string? Twist) figureWords;

    private (string? Flip, string? Twist) verdictWords;

    private const int MaxFigureTexts = 16384;

    private int shownFlip = int.MinValue;
    private int shownTwist = int.MinValue;
    private float verdictUntil = float.NegativeInfinity;
    private Color resetNormalColor = Color.white;
    private bool resetLit;

    protected override void LateUpdate()
    {
        if (Flight is { } flight && Figures is { } figures)
        {
            var flip = (int)MathF.Round(flight.Flipped);
            var twist = (int)MathF.Round(MathF.Abs(flight.Twisted));
            if (flip != shownFlip || twist != shownTwist)
            {
                (shownFlip, shownTwist) = (flip, twist);
                figures.text = FiguresText(flip, twist);
            }
        }

        if (Verdict is { } verdict && verdict.gameObject.activeSelf && Time.time > verdictUntil)
        {
            verdict.gameObject.SetActive(false);
        }

    }

    private string FiguresText(int flip, int twist)
    {
        // The words come from the language in use: another language empties the kept texts.
        var (flipWord, twistWord) = (T("FLIP"), T("TWIST"));
        if (!ReferenceEquals(flipWord, figureWords.Flip) || !ReferenceEquals(twistWord, figureWords.Twist))
        {
            figureTexts.Clear();
            figureWords = (flipWord, twistWord);
        }

        if (figureTexts.TryGetValue((flip, twist), out var known))
        {
            return known;
        }

        var made = string.Create(CultureInfo.InvariantCulture, $"{flipWord} <b>{flip}°</b>   {twistWord} <b>{twist}°</b>");
        if (figureTexts.Count < MaxFigureTexts)
        {
            figureTexts[(flip, twist)] = made;
        }

        return made;
    }

    /// <summary>The verdict's text, kept like the figures' (keyed by the rounded degrees' bits, so that -0 keeps its sign).</summary>
    private string VerdictText(LandingVerdict verdict, float flip, float twist)
    {
        var (word, flipWord, twistWord) = (T(Word(verdict)), T("flip"), T("twist"));
        if (!ReferenceEquals(flipWord, verdictWords.Flip) || !ReferenceEquals(twistWord, verdictWords.Twist))
        {
            verdictTexts.Clear();
            verdictWords = (flipWord, twistWord);
        }

        var key = (verdict, BitConverter.SingleToInt32Bits(flip), BitConverter.SingleToInt32Bits(twist));
        if (verdictTexts.TryGetValue(key, out var known) && ReferenceEquals(known.Word, word))
        {
            return known.Text;
        }

        var made = string.Create(CultureInfo.InvariantCulture, $"<b>{word}</b>\n<size=26>{flipWord} {flip:0}°  {twistWord} {twist:0}°</size>");
        if (verdictTexts.Count < MaxFigureTexts)
        {
            verdictTexts[key] = (made, word);
        }

        return made;
    }

    /// <summary>A landing was judged: its verdict shows for a moment; a crash also raises the banner.</summary>
    public void ShowLanding(LandingReport report)
    {
        if (Verdict is { } verdict)
        {
            verdict.text = VerdictText(report.Verdict, MathF.Round(report.Flipped), MathF.Round(MathF.Abs(report.Twisted)));
            verdict.color = report.Verdict switch
            {
                LandingVerdict.Clean => CleanColor,
                LandingVerdict.Crash => CrashColor,
                _ => OffColor,
            };
            verdict.gameObject.SetActive(true);
            verdictUntil = Time.time + VerdictSeconds;
        }

        if (report.Skill is { } skill && SkillLine is { } line)
        {
            // The lines stay until the next landing; a text is set only when it changed, from texts made once.
            Set(line, KnownSkillText(skill));
            if (SkillSeconds is { } seconds)
            {
                Set(seconds, Tenths(SecondsTexts, skill.Figures.TimeOfFlight));
            }

            if (SkillMetres is { } metres)
            {
                Set(metres, Tenths(MetresTexts, skill.Figures.Height / SkillRules.UnitsPerMetre));
            }

            if (!line.gameObject.activeSelf)
            {
                line.gameObject.SetActive(true);
            }

            SkillFigures?.SetActive(true);
        }

        if (report.Verdict != LandingVerdict.Crash)
        {
            return;
        }

        if (CrashText is { } text)
        {
            var what = T(CrashWords(report));
            var key = "<color=#ffd466>" + ControlBindings.KeyName(ControlBindings.Reset[0]) + "</color>";
            text.text = $"<b>{T("Crashed:")}</b> {what}\n{T("Press {0} (or tap Reset) to get up.").Replace("{0}", key, StringComparison.Ordinal)}";
        }

        CrashBanner?.SetActive(true);
        if (ResetButton is { } reset && !resetLit)
        {
            resetNormalColor = reset.color;
            reset.color = ResetLitColor;
            resetLit = true;
        }
    }

    /// <summary>The skill's line, made once for each skill and language (landings repeat the same few).</summary>
    private string KnownSkillText(Skill skill)
    {
        var word = T(skill.Name);
        if (!ReferenceEquals(word, skillTextsWord) && !skillTexts.ContainsKey((skill.Name, skill.Notation, skill.Figures.Grab, (int)MathF.Round(skill.Difficulty * 10f))))
        {
            // A new language (or a new name): the lines are made again as they are asked for.
            skillTextsWord = word;
        }

        var key = (skill.Name, skill.Notation, skill.Figures.Grab, (int)MathF.Round(skill.Difficulty * 10f));
        if (skillTexts.TryGetValue(key, out var known) && ReferenceEquals(known.Word, word))
        {
            return known.Text;
        }

        var made = SkillText(skill);
        if (skillTexts.Count < MaxFigureTexts)
        {
            skillTexts[key] = (made, word);
        }

        return made;
    }

    private readonly Dictionary<(string, string, string?, int), (string Text, string Word)> skillTexts = [];
    private string? skillTextsWord;

    /// <summary>"BACK TUCK + X grab  40o   D 0.5": the name, a grab held in the flight, the notation and the difficulty.</summary>
    public static string SkillText(Skill skill)
    {
        var name = T(skill.Name).ToUpperInvariant();
        var grab = skill.Figures.Grab is { } g ? $" + {T(GrabLabel(g))}" : "";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"<b>{name}</b>{grab}  <color=#ffd466>{skill.Notation}</color>   <size=30>D {skill.Difficulty:0.0}</size>");
    }

    /// <summary>
    /// A figure in tenths with its unit ("3.0 s", "4.3 m") from a table made once, so a figure that changes from
    /// landing to landing makes no new text; beyond the table the largest entry shows.
    /// </summary>
    public static string Tenths(string[] table, float value) => table[Math.Clamp((int)MathF.Round(value * 10f), 0, table.Length - 1)];

    /// <summary>Seconds of flight, 0.0 s to 30.0 s.</summary>
    public static readonly string[] SecondsTexts = TenthsTable(" s");

    /// <summary>Metres of height, 0.0 m to 30.0 m.</summary>
    public static readonly string[] MetresTexts = TenthsTable(" m");

    private static string[] TenthsTable(string unit) =>
        [.. Enumerable.Range(0, 301).Select(i => (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + unit)];

    private static void Set(Text text, string value)
    {
        if (!ReferenceEquals(text.text, value))
        {
            text.text = value;
        }
    }

    /// <summary>The trick pad cell's label of a grab's position name: "XGrab" is the cell "X grab".</summary>
    public static string GrabLabel(string position) => position switch
    {
        "XGrab" => "X grab",
        "truckdriver" => "Truck driver",
        "OneLegGrab" => "One-leg grab",
        "squirrel" => "Squirrel",
        "MethodGrab" => "Method grab",
        _ => position,
    };

    /// <summary>He was put back: the verdict, the skill and the crash banner go, the Reset button is plain again.</summary>
    public void Clear()
    {
        Verdict?.gameObject.SetActive(false);
        SkillLine?.gameObject.SetActive(false);
        SkillFigures?.SetActive(false);
        CrashBanner?.SetActive(false);
        if (ResetButton is { } reset && resetLit)
        {
            reset.color = resetNormalColor;
            resetLit = false;
        }
    }

    /// <summary>What went wrong, as the crash banner says it (a key of the language files).</summary>
    public static string CrashWords(LandingReport report) => report.ByTramp ? "he landed head first on the bed." : report.Side switch
    {
        BodySides.Head => "he hit the floor head first.",
        BodySides.Back => "he hit the floor on his back.",
        BodySides.Front => "he hit the floor on his front.",
        BodySides.Left or BodySides.Right => "he hit the floor on his side.",
        _ => "he hit the floor.",
    };

    /// <summary>The verdict as the screen shows it.</summary>
    public static string Word(LandingVerdict verdict) => verdict switch
    {
        LandingVerdict.Clean => "CLEAN",
        LandingVerdict.Over => "OVER-ROTATED",
        LandingVerdict.Under => "UNDER-ROTATED",
        _ => "CRASH",
    };

    private static string T(string key) => LocalizationManager.Text(key);
}
