using Trampoline.Platform.Core;

namespace Trampoline.UI;

/// <summary>Plays the default clip of the legacy animation on the same object whenever the object is shown.</summary>
public class PlayAnimOnEnable : Behaviour
{
    protected override void OnEnable()
    {
        var player = GetComponent<Platform.Animation.Animation>();
        if (player is null)
        {
            Log.Error($"PlayAnimOnEnable on '{gameObject.name}' finds no animation to play");
            return;
        }

        player.Play();
    }
}
