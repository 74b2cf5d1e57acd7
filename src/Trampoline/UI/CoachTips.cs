using Trampoline.Controls;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.UI;

/// <summary>
/// What the coach says: a greeting, then one thing to try after another, a new one each time his speech bubble
/// appears, with the keys as they are bound now.
/// </summary>
public sealed class CoachTips : Behaviour
{
    public Text? Text;

    public SpeechBubble? Bubble;

    private int next;
    private string[] texts = [];

    /// <summary>The tips in order, each a text key with "{0}" where the key goes, and the keys it names.</summary>
    public static readonly (string Key, Func<string> Keys)[] Tips =
    [
        ("Hi! I'm your coach. Bounce on the big trampoline: {0} jumps.", () => Name(ControlBindings.JumpKeys)),
        ("Try a back flip: hold {0} before you leave the bed.", () => Name(ControlBindings.FlipDown)),
        ("Tuck to turn faster: hold {0} in the air.", () => "1"),
        ("Add a twist with {0}.", () => Name(ControlBindings.TwistLeft) + " / " + Name(ControlBindings.TwistRight)),
        ("Landed badly? {0} puts you back up.", () => Name(ControlBindings.Reset)),
    ];

    protected override void Start()
    {
        // The tips are written once; steady play builds no strings.
        texts = [.. Enumerable.Range(0, Tips.Length).Select(TipText)];
        if (Bubble is not null)
        {
            Bubble.Appearing += Say;
        }
    }

    protected override void OnDestroy()
    {
        if (Bubble is not null)
        {
            Bubble.Appearing -= Say;
        }
    }

    /// <summary>The tip shown <paramref name="index"/>-th, counting from the greeting and starting over after the last.</summary>
    public static string TipText(int index)
    {
        var (key, keys) = Tips[index % Tips.Length];
        return LocalizationManager.Text(key).Replace("{0}", "<b>" + keys() + "</b>", StringComparison.Ordinal);
    }

    private void Say()
    {
        if (Text is not null && texts.Length > 0)
        {
            Text.text = texts[next++ % texts.Length];
        }
    }

    private static string Name(Platform.Input.KeyCode[] keys) => ControlBindings.KeyName(keys[0]);
}
