namespace Melodune.Platform.Raylib;

/// <summary>Input given by a program rather than a person (test scripts), merged with the devices each frame.</summary>
public sealed class ScriptedInput
{
    public HashSet<KeyCode> keys { get; } = new();
    public List<char> typed { get; } = new();
    /// <summary>Files the script drops on the window, handed to the next frame.</summary>
    public List<string> dropped { get; } = new();
    /// <summary>Pointer in window pixels (origin top left) while the script holds it.</summary>
    public Vector2? pointer { get; set; }
    public bool pointerDown { get; set; }
    /// <summary>Wheel notches not yet handed to a frame.</summary>
    public Vector2 wheel { get; set; }
    /// <summary>When scripted keys went down or up, on the engine's unscaled clock; handed to the next frame.</summary>
    public Dictionary<KeyCode, double> keyDownTimes { get; } = new();
    public Dictionary<KeyCode, double> keyUpTimes { get; } = new();
    public double? pointerDownTime { get; set; }
    public double? pointerUpTime { get; set; }
}
