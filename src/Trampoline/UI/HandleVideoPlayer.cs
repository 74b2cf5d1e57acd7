using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;
using Trampoline.Platform.Video;

namespace Trampoline.UI;

/// <summary>
/// The tutorial video page: the music is silent while the page is shown and comes back to the level it had when
/// the page opened; the timeline follows the playback unless a finger is on the screen, when it is the player's
/// to scrub.
/// </summary>
public class HandleVideoPlayer : Behaviour
{
    /// <summary>The music level while the video plays, decibels.</summary>
    public const float SilentMusic = -80f;

    /// <summary>The timeline slider (0 to 1); the scene connects its change event to <see cref="goTo"/>.</summary>
    public Slider? timeline;

    public VideoPlayer? VP;

    public GameManagement? GM;

    /// <summary>
    /// The level to return to: the mixer's music level when the page opened. (The sound manager's scene level would
    /// throw away a level the player chose on the settings page.)
    /// </summary>
    private float musicVolume;

    /// <summary>What the page says under the picture: why nothing plays, or nothing.</summary>
    public Text? status;

    protected override void Awake() => VP ??= GetComponent<VideoPlayer>();

    protected override void OnEnable()
    {
        VP ??= GetComponent<VideoPlayer>();
        Log.Debug("disble music");
        if (GM?.soundManager is { } sound)
        {
            musicVolume = sound.MusicLevel;
            sound.setMusicVolume(SilentMusic);
        }

        if (VP is { } player)
        {
            // A video not made yet is no fault: the page says how to make it.
            var made = Uri.TryCreate(player.url, UriKind.Absolute, out var address) && address.IsFile && File.Exists(address.LocalPath);
            player.time = 0d;
            if (made)
            {
                player.Play();
            }

            if (status is not null)
            {
                status.text = made ? string.Empty : Localization.LocalizationManager.Text("The tutorial video is not made yet: run packaging/tutorial/make-tutorial-video.");
            }
        }
    }

    protected override void OnDisable()
    {
        Log.Debug("enable music");
        GM?.soundManager?.setMusicVolume(musicVolume);
        VP?.Pause();
    }

    /// <summary>Playback time = the video's length × <paramref name="value"/> (0 to 1).</summary>
    public void goTo(float value)
    {
        if (VP is { } player)
        {
            player.time = player.length * value;
        }
    }

    protected override void Update()
    {
        if (VP is not { length: > 0d } player || timeline is null || Input.touchCount > 0)
        {
            return;
        }

        timeline.SetValueWithoutNotify((float)(player.time / player.length));
    }
}
