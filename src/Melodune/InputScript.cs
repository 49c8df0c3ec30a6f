using System.Globalization;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// Timed input for end-to-end runs, one command a line, times in seconds of the engine's clock since the first frame:
/// <c>at 2 capture shot.png</c>, <c>at 2.5 click 270 480</c> (window pixels, origin top left),
/// <c>at 3 key Space</c>, <c>at 4 hold 1.5 key A</c>, <c>at 4 hold 0.5 click 270 480</c>, <c>at 5 type hello</c>,
/// <c>at 10 quit</c>. Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class InputScript
{
    public abstract record Step(double at);
    public sealed record Capture(double at, string file) : Step(at);
    public sealed record Click(double at, Vector2 window, double hold) : Step(at);
    public sealed record Key(double at, KeyCode key, double hold) : Step(at);
    public sealed record TypeText(double at, string text) : Step(at);
    public sealed record Quit(double at) : Step(at);
    private sealed record Release(double at, Action<ScriptedInput> undo) : Step(at);

    private readonly List<Step> _pending;

    public InputScript(IEnumerable<Step> steps) => _pending = steps.OrderBy(s => s.at).ToList();

    public IReadOnlyList<Step> steps => _pending;

    public static InputScript Load(string file) => Parse(File.ReadAllLines(file));

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var steps = new List<Step>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { steps.Add(ParseLine(line)); }
            catch (FormatException e) { throw new FormatException($"line {n}: {e.Message} in \"{line}\""); }
        }
        return new InputScript(steps);
    }

    private static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? v : throw new FormatException($"'{s}' is not a non-negative number");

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
            _ => throw new FormatException($"unknown command or wrong arguments '{w[c]}'"),
        };
    }

    /// <summary>Applies every step due at <paramref name="now"/>; a press lasts at least one frame.</summary>
    public void Apply(double now, ScriptedInput input)
    {
        var due = new List<Step>();
        while (_pending.Count > 0 && _pending[0].at <= now)
        {
            due.Add(_pending[0]);
            _pending.RemoveAt(0);
        }
        foreach (var step in due)
        {
            switch (step)
            {
                case Capture cap: Application.CaptureScreenshot(cap.file); break;
                case Quit: Application.Quit(); break;
                case TypeText t: input.typed.AddRange(t.text); break;
                case Click click:
                    input.pointer = click.window;
                    input.pointerDown = true;
                    Later(now, click.hold, i => { i.pointerDown = false; });
                    break;
                case Key key:
                    input.keys.Add(key.key);
                    Later(now, key.hold, i => i.keys.Remove(key.key));
                    break;
                case Release r: r.undo(input); break;
            }
        }
    }

    // A release due "now" still waits for the next frame, so the press is seen.
    private void Later(double now, double hold, Action<ScriptedInput> undo)
    {
        var r = new Release(now + Math.Max(hold, 1e-6), undo);
        int i = _pending.FindIndex(s => s.at > r.at);
        _pending.Insert(i < 0 ? _pending.Count : i, r);
    }
}
