namespace Melodune.Game.Play;

/// <summary>Keys of the keyboard play: three lanes, the start tile and pause. The executable may replace them from its settings.</summary>
public sealed class LaneKeyBindings
{
    /// <summary>Keys of the left, middle and right lane.</summary>
    public List<KeyCode>[] lanes { get; init; } =
    {
        new() { KeyCode.A, KeyCode.J, KeyCode.LeftArrow },
        new() { KeyCode.S, KeyCode.K, KeyCode.DownArrow },
        new() { KeyCode.D, KeyCode.L, KeyCode.RightArrow },
    };

    public List<KeyCode> start { get; init; } = new() { KeyCode.Space, KeyCode.Return, KeyCode.KeypadEnter };
    public List<KeyCode> pause { get; init; } = new() { KeyCode.Escape };
}
