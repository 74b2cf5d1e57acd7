using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;

namespace Trampoline.Controls;

/// <summary>
/// The keys of the game screen's actions for one engine: the defaults, changed by the player on the controls
/// page and kept in the preference store ("keys." + action, the key's name), so a rebinding survives a restart.
/// A key that another action (or a key the game keeps for itself) already uses is refused.
/// </summary>
public sealed class KeyBindings : EngineSystem
{
    /// <summary>The prefix of a rebound action's preference key.</summary>
    public const string PreferencePrefix = "keys.";

    /// <summary>The actions a player can rebind, in the order the controls page lists them, with their default keys.</summary>
    public static readonly (string Action, KeyCode[] Keys)[] Defaults =
    [
        ("Steer up", [KeyCode.W]),
        ("Steer down", [KeyCode.S]),
        ("Steer left", [KeyCode.A]),
        ("Steer right", [KeyCode.D]),
        ("Flip front", [KeyCode.UpArrow]),
        ("Flip back", [KeyCode.DownArrow]),
        ("Flip left", [KeyCode.LeftArrow]),
        ("Flip right", [KeyCode.RightArrow]),
        ("Twist left", [KeyCode.Q]),
        ("Twist right", [KeyCode.E]),
        ("Jump", [KeyCode.Space]),
        ("Higher", [KeyCode.PageUp, KeyCode.Equals]),
        ("Lower", [KeyCode.PageDown, KeyCode.Minus]),
        ("Reset", [KeyCode.R]),
        ("Pin", [KeyCode.P]),
        ("Restart", [KeyCode.T]),
        ("Record", [KeyCode.V]),
        ("Help", [KeyCode.H]),
        ("Settings", [KeyCode.O]),
        ("Routine", [KeyCode.G]),
        ("Ghost", [KeyCode.B]),
    ];

    /// <summary>Keys no action may take: the trick-pad cells, Shift (gently), Escape and the function keys of the window.</summary>
    public static readonly KeyCode[] Reserved =
    [
        .. Enumerable.Range(0, 10).Select(n => KeyCode.Alpha0 + n),
        .. Enumerable.Range(0, 10).Select(n => KeyCode.Keypad0 + n),
        KeyCode.LeftShift, KeyCode.RightShift, KeyCode.Escape,
        .. Enumerable.Range(0, 12).Select(n => KeyCode.F1 + n),
    ];

    /// <summary>True while the controls page waits for a key to bind: the game screen's keys do nothing then.</summary>
    public bool Listening { get; set; }

    private readonly KeyCode[][] keys = [.. Defaults.Select(d => d.Keys.ToArray())];
    private bool loaded;

    /// <summary>The keys of <paramref name="action"/> (one of <see cref="Defaults"/>); empty for an unknown action.</summary>
    public KeyCode[] KeysOf(string action)
    {
        LoadOnce();
        var index = IndexOf(action);
        return index < 0 ? [] : keys[index];
    }

    /// <summary>The action that uses <paramref name="key"/>, "" for a reserved key, or null when it is free.</summary>
    public string? UserOf(KeyCode key)
    {
        LoadOnce();
        if (Array.IndexOf(Reserved, key) >= 0)
        {
            return string.Empty;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (Array.IndexOf(keys[i], key) >= 0)
            {
                return Defaults[i].Action;
            }
        }

        return null;
    }

    /// <summary>
    /// Binds <paramref name="action"/> to <paramref name="key"/> alone and stores it. Refused, with the action
    /// that holds the key in <paramref name="conflict"/> ("" for a key the game keeps), when another action uses
    /// it; binding an action to a key it already has keeps just that key.
    /// </summary>
    public bool TryBind(string action, KeyCode key, out string? conflict)
    {
        LoadOnce();
        conflict = null;
        var index = IndexOf(action);
        if (index < 0 || key == KeyCode.None)
        {
            return false;
        }

        var user = UserOf(key);
        if (user is not null && user != action)
        {
            conflict = user;
            return false;
        }

        keys[index] = [key];
        PlayerPrefs.SetString(PreferencePrefix + action, key.ToString());
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>Every action back to its default keys; the stored bindings are deleted.</summary>
    public void ResetToDefaults()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = [.. Defaults[i].Keys];
            PlayerPrefs.DeleteKey(PreferencePrefix + Defaults[i].Action);
        }

        loaded = true;
        PlayerPrefs.Save();
    }

    /// <summary>The action's place in <see cref="Defaults"/>, -1 for none (a loop: the keyboard asks many times a frame).</summary>
    public static int IndexOf(string action)
    {
        for (var i = 0; i < Defaults.Length; i++)
        {
            if (string.Equals(Defaults[i].Action, action, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reads the stored bindings the first time they are asked for. All are read before any is checked (a
    /// swap of two keys is stored as two bindings); one whose key is unknown, reserved or held by another action
    /// keeps its default.
    /// </summary>
    private void LoadOnce()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var stored = new bool[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var name = PreferencePrefix + Defaults[i].Action;
            if (!PlayerPrefs.HasKey(name))
            {
                continue;
            }

            var text = PlayerPrefs.GetString(name);
            if (Enum.TryParse<KeyCode>(text, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != KeyCode.None && char.IsLetter(text[0]))
            {
                keys[i] = [key];
                stored[i] = true;
            }
            else
            {
                Log.Error($"The stored key '{text}' for '{Defaults[i].Action}' is not a key; the default is kept");
            }
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (stored[i] && UserOf(keys[i][0]) != Defaults[i].Action)
            {
                Log.Error($"The stored key {keys[i][0]} for '{Defaults[i].Action}' is taken; the default is kept");
                keys[i] = [.. Defaults[i].Keys];
            }
        }
    }
}
