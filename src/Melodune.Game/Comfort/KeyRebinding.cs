using Melodune.Game.Play;

namespace Melodune.Game.Comfort;

/// <summary>The actions a key can be bound to.</summary>
public enum KeyAction { Left, Middle, Right, Start, Pause }

/// <summary>
/// The player's own keys, over the keys the executable's settings give: every action has as many key slots as the
/// settings give it keys, and the player changes one slot at a time, so the keys of the other slots stay. A key
/// another action already holds is refused, so one press never means two things. The first slot of an action is
/// stored as "Key" + action, the others with their slot number after it.
/// </summary>
public static class KeyRebinding
{
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    public static string PrefsKey(KeyAction a, int slot = 0) =>
        "Key" + a + (slot == 0 ? "" : slot.ToString(System.Globalization.CultureInfo.InvariantCulture));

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

    /// <summary>How many keys the action can have: as many as the settings give it, one at least.</summary>
    public static int SlotCount(KeyAction a) => Math.Max(1, KeysOf(defaults, a).Count);

    /// <summary>
    /// Binds <paramref name="key"/> to slot <paramref name="slot"/> of <paramref name="action"/>; refused with a
    /// message when it is reserved, when another action holds it, or when another slot of the same action has it.
    /// </summary>
    public static bool TryBind(KeyAction action, int slot, KeyCode key, out string message)
    {
        if (Reserved.Contains(key))
        {
            message = $"{KeyNames.Of(key)} cannot be bound";
            return false;
        }
        if (slot < 0 || slot >= SlotCount(action)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "no such key slot");
        foreach (var other in Actions)
        {
            if (other == action || !KeysOf(LaneKeys.bindings, other).Contains(key)) continue;
            message = $"{KeyNames.Of(key)} is already the key of {Label(other)}";
            return false;
        }
        var mine = Current(action);
        for (int i = 0; i < mine.Length; i++)
        {
            if (i == slot || mine[i] != key) continue;
            message = $"{KeyNames.Of(key)} is already a key of {Label(action)}";
            return false;
        }
        PlayerPrefs.SetString(PrefsKey(action, slot), key.ToString());
        Apply();
        message = $"{Label(action)}: {KeyNames.Of(key)}";
        return true;
    }

    /// <summary>Back to the settings' keys for every action.</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions)
            for (int i = 0; i < SlotCount(a); i++) PlayerPrefs.DeleteKey(PrefsKey(a, i));
        Apply();
    }

    /// <summary>Builds the keys in force: each slot's stored key, or the defaults' key of that slot.</summary>
    public static void Apply()
    {
        var b = Copy(defaults);
        foreach (var a in Actions)
        {
            var list = KeysOf(b, a);
            list.Clear();
            list.AddRange(Current(a).OfType<KeyCode>());
        }
        LaneKeys.bindings = b;
    }

    /// <summary>
    /// The key of each slot of the action in force: the stored one, else the defaults' key of the slot; none where
    /// a key the player gave another slot (of any action) is that default, for the player chose it last.
    /// </summary>
    public static KeyCode?[] Current(KeyAction action) => CurrentAll()[(int)action];

    private static KeyCode?[][] CurrentAll()
    {
        var all = Actions.Select(a => new KeyCode?[SlotCount(a)]).ToArray();
        var taken = new HashSet<KeyCode>();
        // Stored keys first, then the defaults in the slots left; a key already placed is not placed twice
        // (a file edited by hand may give one key to two actions).
        foreach (var a in Actions)
            for (int i = 0; i < all[(int)a].Length; i++)
                if (Stored(a, i) is { } k && taken.Add(k)) all[(int)a][i] = k;
        foreach (var a in Actions)
        {
            var defaultKeys = KeysOf(defaults, a);
            for (int i = 0; i < all[(int)a].Length && i < defaultKeys.Count; i++)
                if (Stored(a, i) is null && taken.Add(defaultKeys[i])) all[(int)a][i] = defaultKeys[i];
        }
        return all;
    }

    public static KeyCode? Stored(KeyAction a, int slot = 0) =>
        Enum.TryParse<KeyCode>(PlayerPrefs.GetString(PrefsKey(a, slot)), out var k) && !Reserved.Contains(k) && Enum.IsDefined(k) ? k : null;

    /// <summary>What the action answers to now, for the settings row.</summary>
    public static string Describe(KeyAction a) => string.Join(", ", KeysOf(LaneKeys.bindings, a).Select(KeyNames.Of));

    private static LaneKeyBindings Copy(LaneKeyBindings b) => new()
    {
        lanes = b.lanes.Select(l => new List<KeyCode>(l)).ToArray(),
        start = new List<KeyCode>(b.start),
        pause = new List<KeyCode>(b.pause),
    };
}
