namespace Melodune.Game.Comfort;

/// <summary>How a key is named to the player: on the cards, under the lanes and in More settings.</summary>
public static class KeyNames
{
    public static string Of(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Return => "Enter",
        KeyCode.KeypadEnter => "Keypad Enter",
        KeyCode.Escape => "Esc",
        KeyCode.LeftArrow => "Left arrow",
        KeyCode.RightArrow => "Right arrow",
        KeyCode.UpArrow => "Up arrow",
        KeyCode.DownArrow => "Down arrow",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>The first key of each lane, the one the cards and the lane strip name ("A, S or D").</summary>
    public static string[] LaneKeys()
    {
        var lanes = Play.LaneKeys.bindings.lanes;
        return lanes.Select(l => l.Count > 0 ? Of(l[0]) : "").ToArray();
    }

    /// <summary>"A, S or D": the lanes' first keys, as a sentence names them.</summary>
    public static string LaneKeysSentence()
    {
        var keys = LaneKeys().Where(k => k.Length > 0).ToArray();
        return keys.Length switch
        {
            0 => "",
            1 => keys[0],
            _ => string.Join(", ", keys[..^1]) + " or " + keys[^1],
        };
    }

    /// <summary>The first start key, as the welcome card names it.</summary>
    public static string StartKey() => Play.LaneKeys.bindings.start is { Count: > 0 } s ? Of(s[0]) : "";
}
