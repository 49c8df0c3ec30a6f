using System.Globalization;
using System.Text.Json.Nodes;
using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Comfort;

/// <summary>
/// The calibration screen: a steady beat heard as a tick and seen as a pulse; the player presses a key or clicks
/// on the beat, and after twenty presses the screen shows their mean and spread and offers the offset.
/// </summary>
public sealed class CalibrationScreen : Component
{
    public readonly Calibration calibration = new();
    /// <summary>Seconds since the screen opened, on the engine's unscaled clock.</summary>
    public double clock { get; private set; }

    public Image? pulse;
    public Text? status, detail;
    public Button? useButton;
    public AudioSource? tick;
    /// <summary>Pressing the screen itself counts as a press too.</summary>
    public Button? pad;

    private int _lastBeat = -1;

    protected override void OnEnable() => Restart();

    public void Restart()
    {
        calibration.Reset();
        clock = 0;
        _lastBeat = -1;
        useButton?.gameObject.SetActive(false);
        Show();
    }

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        if (clock >= Calibration.FirstBeatSeconds)
        {
            int beat = (int)Math.Floor((clock - Calibration.FirstBeatSeconds) / Calibration.BeatSeconds);
            if (beat != _lastBeat)
            {
                _lastBeat = beat;
                tick?.PlayOneShot(tick.clip);
            }
        }
        if (pulse is not null)
        {
            double fade = 1 - Calibration.Phase(clock);
            float size = 220 + (float)(fade * fade * 120);
            pulse.rectTransform.sizeDelta = new Vector2(size, size);
            pulse.color = Color.Lerp(Palette.CardRaised, Palette.Pink, (float)(fade * fade));
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) Press(clock);
        else
            foreach (var lane in LaneKeys.bindings.lanes)
                if (lane.Any(Input.GetKeyDown)) { Press(clock); break; }
    }

    /// <summary>A press at <paramref name="seconds"/> of the screen's clock.</summary>
    public void Press(double seconds)
    {
        calibration.Press(seconds);
        Show();
    }

    /// <summary>The measure so far; the offer appears once enough presses are in.</summary>
    private void Show()
    {
        var r = calibration.Result();
        if (status is not null)
            status.text = r.presses < Calibration.WantedPresses
                ? $"Press on the beat: {r.presses} of {Calibration.WantedPresses}"
                : $"Mean {Ms(r.meanMs)} ms, spread {r.spreadMs.ToString("0", CultureInfo.InvariantCulture)} ms";
        if (detail is not null)
            detail.text = r.presses < Calibration.WantedPresses
                ? (r.ignored > 0 ? $"{r.ignored} presses far from the beat were left out" : "Space, a lane key or a click")
                : $"Your offset now: {ComfortPrefs.currentOffsetMs} ms";
        if (useButton is not null)
        {
            useButton.gameObject.SetActive(r.presses >= Calibration.WantedPresses);
            if (useButton.GetComponentInChildren<Text>() is { } caption) caption.text = $"Use {Ms(r.proposedOffsetMs)} ms as my offset";
        }
    }

    internal void UseProposal()
    {
        ComfortPrefs.SetOffset(calibration.Result().proposedOffsetMs);
        Show();
    }

    private static string Ms(double ms) => (ms > 0 ? "+" : "") + ms.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Plays the screen headless with the given presses (seconds of its clock, in any order) and reports the measure.
    /// </summary>
    public static JsonObject RunHeadless(IReadOnlyList<double> presses)
    {
        using var host = new HeadlessHost();
        var screen = new GameObject("Calibration").AddComponent<CalibrationScreen>();
        var due = presses.OrderBy(t => t).ToList();
        int next = 0;
        double end = (due.Count > 0 ? due[^1] : 0) + host.frameSeconds;
        while (next < due.Count)
        {
            host.Step();
            // Each press is taken on the frame its moment has come, at its own moment.
            while (next < due.Count && due[next] <= screen.clock) screen.Press(due[next++]);
            if (screen.clock > end) break;
        }
        var r = screen.calibration.Result();
        return new JsonObject
        {
            ["presses"] = r.presses,
            ["meanMs"] = r.presses > 0 ? r.meanMs : null,
            ["spreadMs"] = r.presses > 0 ? r.spreadMs : null,
            ["proposedOffsetMs"] = r.presses > 0 ? r.proposedOffsetMs : null,
            ["ignored"] = r.ignored,
        };
    }

    /// <summary>Press times, one a line in seconds; blank lines and lines starting with '#' are skipped.</summary>
    public static List<double> ParsePresses(string text)
    {
        var times = new List<double>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                throw new FormatException($"Line {i + 1}: '{line}' is not a time in seconds");
            // The headless screen steps frames up to the last press: a press a year away would take a year.
            if (t > Calibration.MaxSeconds)
                throw new FormatException($"Line {i + 1}: '{line}' is past the screen's {Calibration.MaxSeconds.ToString(CultureInfo.InvariantCulture)} s");
            times.Add(t);
        }
        return times;
    }
}
