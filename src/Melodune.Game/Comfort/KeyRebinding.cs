using Melodune.Game.Play;

namespace Melodune.Game.Comfort;

/// <summary>The actions a key can be bound to.</summary>
public enum KeyAction { Left, Middle, Right, Start, Pause }

/// <summary>
/// The player's own keys: one key per action, stored in the preferences over the keys the executable's
/// settings give. A key another action already holds is refused, so one press never means two things.
/// </summary>
public static class KeyRebinding
{
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    public static string PrefsKey(KeyAction a) => "Key" + a;

    public static string Label(KeyAction a) => a switch
    {
        KeyAction.Left => "Left lane",
        KeyAction.Middle => "Middle lane",
        KeyAction.Right => "Right lane",
        KeyAction.Start => "Start",
        _ => "Pause",
    };

    /// <summary>Keys the game keeps for itself (fullscreen, the menus' own keys), never bound to play.</summary>
    private static readonly HashSet<KeyCode> Reserved = new() { KeyCode.None, KeyCode.F11 };

    /// <summary>The keys the executable's settings (or the built-in defaults) gave, before the player's own.</summary>
    public static LaneKeyBindings defaults
    {
        get => RunState.Current.settings.defaultKeys ??= Copy(LaneKeys.bindings);
    }

    public static List<KeyCode> KeysOf(LaneKeyBindings b, KeyAction a) => a switch
    {
        KeyAction.Left => b.lanes[0],
        KeyAction.Middle => b.lanes[1],
        KeyAction.Right => b.lanes[2],
        KeyAction.Start => b.start,
        _ => b.pause,
    };

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; refused with a message when it is reserved or
    /// another action holds it.
    /// </summary>
    public static bool TryBind(KeyAction action, KeyCode key, out string message)
    {
        if (Reserved.Contains(key))
        {
            message = $"{key} cannot be bound";
            return false;
        }
        var current = LaneKeys.bindings;
        foreach (var other in Actions)
        {
            if (other == action || !KeysOf(current, other).Contains(key)) continue;
            message = $"{key} is already the key of {Label(other)}";
            return false;
        }
        PlayerPrefs.SetString(PrefsKey(action), key.ToString());
        Apply();
        message = $"{Label(action)}: {key}";
        return true;
    }

    /// <summary>Back to the settings' keys for every action.</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions) PlayerPrefs.DeleteKey(PrefsKey(a));
        Apply();
    }

    /// <summary>Builds the keys in force: each action's stored key, or the defaults for it.</summary>
    public static void Apply()
    {
        var d = defaults;
        var b = Copy(d);
        foreach (var a in Actions)
        {
            if (Stored(a) is not { } key) continue;
            // A stored key that the defaults give another action wins here: the player chose it last.
            foreach (var other in Actions) if (other != a) KeysOf(b, other).Remove(key);
            var list = KeysOf(b, a);
            list.Clear();
            list.Add(key);
        }
        LaneKeys.bindings = b;
    }

    public static KeyCode? Stored(KeyAction a) =>
        Enum.TryParse<KeyCode>(PlayerPrefs.GetString(PrefsKey(a)), out var k) && !Reserved.Contains(k) ? k : null;

    /// <summary>What the action answers to now, for the settings row.</summary>
    public static string Describe(KeyAction a) => string.Join(", ", KeysOf(LaneKeys.bindings, a));

    private static LaneKeyBindings Copy(LaneKeyBindings b) => new()
    {
        lanes = b.lanes.Select(l => new List<KeyCode>(l)).ToArray(),
        start = new List<KeyCode>(b.start),
        pause = new List<KeyCode>(b.pause),
    };
}
