using System.Globalization;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>One scripted press: at <see cref="songTime"/> seconds of the song, lane 0–2, held for <see cref="hold"/> s.</summary>
public readonly record struct ScriptedPress(float songTime, int lane, float hold)
{
    /// <summary>
    /// Reads one press per line: "seconds lane [hold]", separated by spaces, tabs or commas; blank lines and
    /// lines starting with '#' are skipped. Errors name the line.
    /// </summary>
    public static IReadOnlyList<ScriptedPress> ParseAll(string text)
    {
        var list = new List<ScriptedPress>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is < 2 or > 3
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lane)
                || lane is < 0 or > 2 || !(t >= 0) || !float.IsFinite(t))
                throw new FormatException($"line {i + 1}: expected 'seconds lane [hold]' with lane 0-2 and a finite time, got '{line}'");
            float hold = 0;
            if (parts.Length == 3 && (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) || !(hold >= 0) || !float.IsFinite(hold)))
                throw new FormatException($"line {i + 1}: hold must be a number of seconds, got '{parts[2]}'");
            list.Add(new ScriptedPress(t, lane, hold));
        }
        list.Sort((a, b) => a.songTime.CompareTo(b.songTime));
        return list;
    }
}

/// <summary>
/// Plays a list of presses against the song's clock, as lane keys would press them. Presses fire once each,
/// in order, so a rewind that moves the song back does not repeat them.
/// </summary>
public sealed class PressScript : Component
{
    private readonly List<(int lane, float releaseAt)> _held = new();
    private IReadOnlyList<ScriptedPress> _presses = Array.Empty<ScriptedPress>();
    private int _next;
    private bool _started;

    public bool revive { get; set; }

    /// <summary>The moment on the engine's unscaled clock at which the playing song was at <paramref name="songTime"/>, within this frame.</summary>
    private static double MomentOf(AudioSource music, float songTime)
    {
        double now = Time.unscaledTimeAsDouble;
        if (music.pitch <= 0) return now;
        double since = (music.timeExact - songTime) / music.pitch;
        return now - Math.Clamp(since, 0, Time.unscaledDeltaTime);
    }

    public void Load(IReadOnlyList<ScriptedPress> presses)
    {
        _presses = presses;
        _next = 0;
    }

    protected override void LateUpdate()
    {
        var bm = ButtonManager.instance;
        var keys = LaneKeys.instance;
        if (bm is null || keys is null) return;
        if (!_started && RunControl.IsArmed(bm))
        {
            _started = true;
            keys.PressStartTile();
            return;
        }
        if (RunControl.HandleWaits(bm, revive)) return;
        float now = bm.music.time;
        for (int i = 0; i < _held.Count; i++)
        {
            if (now < _held[i].releaseAt) continue;
            keys.ReleaseLane(_held[i].lane);
            _held.RemoveAt(i--);
        }
        while (_next < _presses.Count && now >= _presses[_next].songTime)
        {
            var p = _presses[_next++];
            // Pressed at its own moment of the song, which this frame has just passed.
            keys.PressLane(p.lane, MomentOf(bm.music, p.songTime));
            _held.Add((p.lane, now + p.hold));
        }
    }
}
