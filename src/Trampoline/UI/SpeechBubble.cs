using Trampoline.Platform.Core;

namespace Trampoline.UI;

/// <summary>
/// Shows and hides a speech bubble in turn for as long as it lives: "AppearAnimtaion", then after
/// <see cref="showTime"/> "DisappearAnimation", then after <see cref="hideTime"/> again; the delays count from
/// the start of each clip.
/// </summary>
public class SpeechBubble : Behaviour
{
    public const string AppearClip = "AppearAnimtaion";
    public const string DisappearClip = "DisappearAnimation";

    public float startDelay;
    public float showTime = 1f;
    public float hideTime = 1f;

    private Platform.Animation.Animation? anim;

    protected override void Start()
    {
        anim = GetComponent<Platform.Animation.Animation>();
        Invoke(showBubble, startDelay);
    }

    /// <summary>Raised each time the bubble appears, before its clip plays: what it says may change.</summary>
    public event Action? Appearing;

    public void showBubble()
    {
        Appearing?.Invoke();
        anim?.Play(AppearClip);
        Invoke(hideBubble, showTime);
    }

    public void hideBubble()
    {
        anim?.Play(DisappearClip);
        Invoke(showBubble, hideTime);
    }
}
