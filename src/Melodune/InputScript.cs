using System.Globalization;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// Timed input for end-to-end runs, one command a line, times in seconds of the engine's clock since the first frame:
/// <c>at 2 capture shot.png</c>, <c>at 2.5 click 270 480</c> (window pixels, origin top left),
/// <c>at 3 key Space</c>, <c>at 4 hold 1.5 key A</c>, <c>at 4 hold 0.5 click 270 480</c>, <c>at 5 type hello</c>,
/// <c>at 6 wheel -3 270 480</c> (notches at a window point; negative scrolls down), <c>at 10 quit</c>. Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class InputScript
{
    public abstract record Step(double at);
    public sealed record Capture(double at, string file) : Step(at);
    public sealed record Click(double at, Vector2 window, double hold) : Step(at);
    public sealed record Key(double at, KeyCode key, double hold) : Step(at);
    public sealed record TypeText(double at, string text) : Step(at);
    /// <summary>Files dropped on the window, as a file manager drops them.</summary>
    public sealed record Drop(double at, string[] files) : Step(at);
    public sealed record Quit(double at) : Step(at);
    public sealed record Wheel(double at, float notches, Vector2 window) : Step(at);
    private sealed record Release(double at, Action<ScriptedInput, double> undo) : Step(at);

    /// <summary>A script larger than this is not read.</summary>
    public const long MaxFileBytes = 16L << 20;

    // Steps in time order with a cursor, and releases due later: a step costs the same however long the script.
    private readonly List<Step> _steps;
    private int _next;
    private readonly PriorityQueue<Release, (double at, long order)> _releases = new();
    private long _releaseCount;

    public InputScript(IEnumerable<Step> steps) => _steps = steps.OrderBy(s => s.at).ToList();

    /// <summary>The steps not applied yet, in time order.</summary>
    public IReadOnlyList<Step> steps => _steps.GetRange(_next, _steps.Count - _next);

    /// <summary>Reads a script file; a capture in it may only write inside <paramref name="dataFolder"/>.</summary>
    public static InputScript Load(string file, string? dataFolder = null) =>
        Parse(Melodune.Platform.RegularFile.ReadAllLines(file, MaxFileBytes), dataFolder);

    public static InputScript Parse(IEnumerable<string> lines, string? dataFolder = null)
    {
        var steps = new List<Step>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                var step = ParseLine(line);
                if (step is Capture c) CheckCapturePath(c.file, dataFolder);
                steps.Add(step);
            }
            catch (FormatException e) { throw new FormatException($"line {n}: {e.Message} in \"{Printable(line)}\""); }
        }
        return new InputScript(steps);
    }

    private static string Printable(string line) => line.Replace("\0", "\\0", StringComparison.Ordinal);

    // A capture names a picture in the data folder (relative to it, or a full path inside it).
    private static void CheckCapturePath(string file, string? dataFolder)
    {
        if (file.Contains('\0')) throw new FormatException("the capture file name holds a NUL character");
        if (dataFolder is null) return;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.IsPathRooted(file) ? file : Path.Combine(dataFolder, file));
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new FormatException($"the capture '{file}' would be written outside the data folder {dataFolder}");
    }

    private static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? v : throw new FormatException($"'{s}' is not a non-negative number");

    private static float Notches(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && Math.Abs(v) <= 100
            ? v : throw new FormatException($"'{s}' is not a number of wheel notches from -100 to 100");

    private static Step ParseLine(string line)
    {
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 3 || w[0] != "at") throw new FormatException("expected 'at <seconds> <command>'");
        double at = Number(w[1]);
        double hold = 0;
        int c = 2;
        if (w[c] == "hold")
        {
            if (w.Length < 5) throw new FormatException("expected 'hold <seconds> key|click ...'");
            hold = Number(w[3]);
            c = 4;
            if (w[c] is not ("key" or "click")) throw new FormatException("only key and click can be held");
        }
        var args = w[(c + 1)..];
        return w[c] switch
        {
            "capture" when args.Length >= 1 => new Capture(at, string.Join(' ', args)),
            "click" when args.Length == 2 => new Click(at, new Vector2((float)Number(args[0]), (float)Number(args[1])), hold),
            "key" when args.Length == 1 => new Key(at, KeyMap.Parse(args[0]) ?? throw new FormatException($"unknown key '{args[0]}'"), hold),
            "type" when args.Length >= 1 => new TypeText(at, line[(line.IndexOf(" type ", StringComparison.Ordinal) + 6)..]),
            "quit" when args.Length == 0 => new Quit(at),
            "drop" when args.Length >= 1 => new Drop(at, args),
            "wheel" when args.Length == 3 => new Wheel(at, Notches(args[0]), new Vector2((float)Number(args[1]), (float)Number(args[2]))),
            _ => throw new FormatException($"unknown command or wrong arguments '{w[c]}'"),
        };
    }

    // Kept: a scripted run that measures frames should not allocate a list in every one.
    private readonly List<Step> _due = new();

    /// <summary>Applies every step due at <paramref name="now"/>; a press lasts at least one frame.</summary>
    public void Apply(double now, ScriptedInput input)
    {
        var due = _due;
        due.Clear();
        // Time order across both; a release due at the same time as a step comes after it.
        while (true)
        {
            bool step = _next < _steps.Count && _steps[_next].at <= now;
            bool release = _releases.TryPeek(out var r, out var at) && at.at <= now;
            if (!step && !release) break;
            if (step && (!release || _steps[_next].at <= at.at)) due.Add(_steps[_next++]);
            else due.Add(_releases.Dequeue());
        }
        foreach (var step in due)
        {
            switch (step)
            {
                case Capture cap: Application.CaptureScreenshot(cap.file); break;
                case Quit: Application.Quit(); break;
                case TypeText t: input.typed.AddRange(t.text); break;
                case Drop d: input.dropped.AddRange(d.files); break;
                // A press keeps its own moment: the frame that reads it may come after it.
                case Click click:
                    input.pointer = click.window;
                    input.pointerDown = true;
                    input.pointerDownTime = click.at;
                    Later(now, click.hold, (i, at) => { i.pointerDown = false; i.pointerUpTime = at; });
                    break;
                case Key key:
                    if (input.keys.Add(key.key)) input.keyDownTimes[key.key] = key.at;
                    Later(now, key.hold, (i, at) => { if (i.keys.Remove(key.key)) i.keyUpTimes[key.key] = at; });
                    break;
                case Wheel wheel:
                    input.pointer = wheel.window;
                    input.pointerDown = false;
                    input.wheel += new Vector2(0, wheel.notches);
                    break;
                case Release rel: rel.undo(input, rel.at); break;
            }
        }
    }

    // A release due "now" still waits for the next frame, so the press is seen.
    private void Later(double now, double hold, Action<ScriptedInput, double> undo)
    {
        var r = new Release(now + Math.Max(hold, 1e-6), undo);
        _releases.Enqueue(r, (r.at, _releaseCount++));
    }
}
