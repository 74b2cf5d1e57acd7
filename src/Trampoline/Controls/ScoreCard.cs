using System.Globalization;
using System.Text;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using Trampoline.Tricks;

namespace Trampoline.Controls;

/// <summary>
/// The routine on the game screen: while one is armed or under way a line "ROUTINE 3 / 10" under the skill's name;
/// when it ends the score card, one row a skill (name, notation, D, E deduction, time of flight, displacement, a
/// repeat flagged) and the totals, until it is clicked away or the next routine begins.
/// </summary>
public sealed class ScoreCard : Behaviour
{
    /// <summary>"ROUTINE 3 / 10", or how to start one.</summary>
    public Text? Status;

    /// <summary>The card's panel; hidden until a routine ends.</summary>
    public GameObject? Card;

    public Text? Title;

    /// <summary>The columns of the card's rows, in the order of <see cref="Headings"/>.</summary>
    public Text[] Columns = [];

    public Text? Totals;

    /// <summary>The column headings, keys of the language files.</summary>
    public static readonly string[] Headings = ["#", "Skill", "Notation", "D", "E ded.", "ToF", "HD"];

    private Routine? routine;

    /// <summary>The routine shown; the card follows its events.</summary>
    public Routine? Routine
    {
        get => routine;
        set
        {
            if (routine is { } old)
            {
                old.Begun -= OnChanged;
                old.FirstTakeOff -= OnChanged;
                old.SkillAdded -= OnSkill;
                old.Ended -= Show;
            }

            routine = value;
            if (value is not null)
            {
                value.Begun += OnChanged;
                value.FirstTakeOff += OnChanged;
                value.SkillAdded += OnSkill;
                value.Ended += Show;
            }

            OnChanged();
        }
    }

    /// <summary>The score card of a routine that ended, shown at once.</summary>
    public void Show(RoutineScore score)
    {
        OnChanged();
        if (Card is null)
        {
            return;
        }

        var why = score.EndedBy switch
        {
            "crash" => T("ended by a crash"),
            "stop" => T("ended when he stopped"),
            "reset" => T("ended by a reset"),
            _ => T("complete"),
        };
        if (Title is { } title)
        {
            title.text = $"<b>{T("Routine")}</b>   <size=26>{why} · {T("click to close")}</size>";
        }

        var rows = new StringBuilder[Columns.Length];
        for (var c = 0; c < rows.Length; c++)
        {
            rows[c] = new StringBuilder().Append("<b>").Append(T(Headings[Math.Min(c, Headings.Length - 1)])).Append("</b>");
        }

        for (var i = 0; i < score.Skills.Count; i++)
        {
            var s = score.Skills[i];
            string[] cells =
            [
                (i + 1).ToString(CultureInfo.InvariantCulture),
                T(s.Skill.Name) + (s.Repeat ? $" <color=#ff8a66>({T("repeat")})</color>" : ""),
                s.Skill.Notation,
                Number(s.Difficulty, "0.0"),
                Number(s.Deduction, "0.0"),
                Number(s.TimeOfFlight, "0.00"),
                Number(s.Displacement, "0.0"),
            ];
            for (var c = 0; c < rows.Length && c < cells.Length; c++)
            {
                rows[c].Append('\n').Append(cells[c]);
            }
        }

        for (var c = 0; c < rows.Length; c++)
        {
            Columns[c].text = rows[c].ToString();
        }

        if (Totals is { } totals)
        {
            totals.text = string.Create(
                CultureInfo.InvariantCulture,
                $"D <b>{score.Difficulty:0.0}</b>    E <b>{score.Execution:0.0}</b>    ToF <b>{score.TimeOfFlight:0.00}</b>    HD <b>{score.Displacement:0.0}</b>    {T("Total")} <b><color=#ffd466>{score.Total:0.000}</color></b>");
        }

        Card.SetActive(true);
    }

    /// <summary>The card is put away.</summary>
    public void Hide() => Card?.SetActive(false);

    private void OnSkill(RoutineSkill _) => OnChanged();

    private void OnChanged()
    {
        if (routine is { Active: true } && Card is { activeSelf: true })
        {
            Hide();
        }

        if (Status is not { } status)
        {
            return;
        }

        if (routine is not { Active: true } r)
        {
            status.gameObject.SetActive(false);
            return;
        }

        status.text = r.Started
            ? string.Create(CultureInfo.InvariantCulture, $"{T("ROUTINE")} <b>{Math.Min(r.Skills.Count + 1, Tricks.Routine.Length)} / {Tricks.Routine.Length}</b>")
            : T("ROUTINE: the next take-off starts it");
        status.gameObject.SetActive(true);
    }

    private static string Number(float value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    private static string T(string key) => LocalizationManager.Text(key);
}
