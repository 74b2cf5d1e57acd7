using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// The controls page's behaviour: a click on an action's key starts listening, the next key pressed becomes
/// its binding (Escape gives up), and a key another action holds is refused with a line that says which.
/// </summary>
public sealed class KeyRebinder : Behaviour
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    /// <summary>The label of each action's key button, by action.</summary>
    public readonly Dictionary<string, Text> KeyLabels = new(StringComparer.Ordinal);

    /// <summary>Says what is happening: waiting for a key, or why a key was refused.</summary>
    public Text? Status;

    private string? listeningFor;

    /// <summary>The action waiting for its key, or null.</summary>
    public string? ListeningFor => listeningFor;

    private static KeyBindings Bindings => Engine.Current!.GetSystem<KeyBindings>();

    /// <summary>Waits for the key of <paramref name="action"/>.</summary>
    public void Listen(string action)
    {
        listeningFor = action;
        Bindings.Listening = true;
        Say(LocalizationManager.Text("Press a key") + " \u2026");
        if (KeyLabels.TryGetValue(action, out var label))
        {
            label.text = "\u2026";
        }
    }

    /// <summary>Every action back to its default key.</summary>
    public void ResetToDefaults()
    {
        StopListening();
        Bindings.ResetToDefaults();
        Say(string.Empty);
        Refresh();
    }

    /// <summary>Shows each action's current keys.</summary>
    public void Refresh()
    {
        foreach (var (action, label) in KeyLabels)
        {
            var keys = Bindings.KeysOf(action);
            label.text = keys.Length == 0 ? "-" : string.Join(", ", keys.Select(ControlBindings.KeyName));
        }
    }

    protected override void Start() => Refresh();

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (listeningFor is not { } action)
        {
            return;
        }

        foreach (var key in AllKeys)
        {
            if (key == KeyCode.None || !Input.GetKeyDown(key))
            {
                continue;
            }

            if (key == KeyCode.Escape)
            {
                StopListening();
                Say(string.Empty);
            }
            else if (Bindings.TryBind(action, key, out var conflict))
            {
                StopListening();
                Say(string.Empty);
            }
            else
            {
                var holder = string.IsNullOrEmpty(conflict) ? LocalizationManager.Text("the game") : LocalizationManager.Text(conflict);
                Say(ControlBindings.KeyName(key) + ": " + LocalizationManager.Text("already used by {0}").Replace("{0}", holder, StringComparison.Ordinal));
                Log.Debug($"The key {key} for '{action}' is refused: it is used by '{holder}'");
            }

            Refresh();
            return;
        }
    }

    private void StopListening()
    {
        if (listeningFor is null)
        {
            return;
        }

        listeningFor = null;
        if (Engine.Current is { } engine)
        {
            engine.GetSystem<KeyBindings>().Listening = false;
        }
    }

    private void Say(string text)
    {
        if (Status is { } status)
        {
            status.text = text;
        }
    }
}
