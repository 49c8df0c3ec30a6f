/*
 * Pairs engine keys with raylib keys in one list, built when the class is first used, and
 * separately turns key names into engine keys. Parse checks a name against the KeyCode enum rather
 * than the list, then accepts a single digit ("5" for Alpha5) or "Enter", and gives null for the
 * rest.
 */
using Raylib_cs;

namespace Melodune.Platform.Raylib;

/// <summary>Raylib's keys for each engine key.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(KeyCode key, KeyboardKey raylib)> Keys = Build();

    private static List<(KeyCode, KeyboardKey)> Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // These three loops rely on both enums numbering letters, digits and function keys
        // consecutively: i = 2 pairs C with C, Alpha2 with Two and F3 with F3.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // Keys outside those runs are paired by hand; the main and keypad Enter stay two separate
        // engine keys.
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        });
        return list;
    }

    /// <summary>The engine key named like <paramref name="name"/> ("Space", "A", "F11", "Return").</summary>
    public static KeyCode? Parse(string name) =>
        Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != KeyCode.None ? k
        : name.Length == 1 && char.IsDigit(name[0]) ? KeyCode.Alpha0 + (name[0] - '0')
        : name.Equals("Enter", StringComparison.OrdinalIgnoreCase) ? KeyCode.Return
        : null;
}
