using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// The goal of the game and the three keys that matter, as the keys are bound now: jump, queue a flip, get up
/// after a crash. Written whenever its object is shown, so a rebound key or a new language shows at once.
/// </summary>
public sealed class FirstStartGoal : Behaviour
{
    public Text? Text;

    protected override void OnEnable()
    {
        if (Text is not { } text)
        {
            return;
        }

        text.text = Compose();
    }

    /// <summary>The goal line and the keys line.</summary>
    public static string Compose()
    {
        var jump = Key(ControlBindings.JumpKeys);
        var flip = Key(ControlBindings.FlipUp) + " " + Key(ControlBindings.FlipDown);
        var reset = Key(ControlBindings.Reset);
        return $"<b>{T("Goal: bounce high, flip and twist in the air, and land on your feet.")}</b>\n"
            + $"{jump} {T("jump")}   ·   {flip} {T("queue a flip (front, back)")}   ·   {reset} {T("get up after a crash")}";
    }

    private static string Key(Platform.Input.KeyCode[] keys) => "<color=#ffd466>" + ControlBindings.KeyName(keys[0]) + "</color>";

    private static string T(string key) => LocalizationManager.Text(key);
}
