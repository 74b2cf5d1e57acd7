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

    // Game time of the next swap and whether the bubble shows now; a timer of its own, so the loop allocates nothing.
    private double nextSwap;
    private bool shown;

    protected override void Start()
    {
        anim = GetComponent<Platform.Animation.Animation>();
        nextSwap = Time.timeAsDouble + startDelay;
    }

    protected override void Update()
    {
        if (Time.timeAsDouble < nextSwap)
        {
            return;
        }

        if (shown)
        {
            hideBubble();
        }
        else
        {
            showBubble();
        }
    }

    /// <summary>Raised each time the bubble appears, before its clip plays: what it says may change.</summary>
    public event Action? Appearing;

    public void showBubble()
    {
        Appearing?.Invoke();
        anim?.Play(AppearClip);
        shown = true;
        nextSwap = Time.timeAsDouble + showTime;
    }

    public void hideBubble()
    {
        anim?.Play(DisappearClip);
        shown = false;
        nextSwap = Time.timeAsDouble + hideTime;
    }
}
