using System.Globalization;
using System.Text.Json.Nodes;
using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Comfort;

/// <summary>
/// The calibration screen: a steady beat heard as a tick and seen as a pulse; the player presses a key or clicks
/// on the beat, and after twenty presses the screen shows their mean and spread and offers the offset.
/// </summary>
/// <remarks>
/// The beat is heard the way a song is: a looping music source whose clip holds a tap on every beat, so its
/// ticks sound at exact samples of the song clock, later by the same offset and whatever else the song's path
/// adds. A press is measured at its own moment on that clock, as a run judges it. So a player who presses on
/// the tick is offered the offset that puts a song's lines where they hear them.
/// </remarks>
public sealed class CalibrationScreen : Component
{
    public readonly Calibration calibration = new();
    private double _openedAt;

    /// <summary>Seconds since the screen opened at this frame, on the engine's unscaled clock.</summary>
    public double clock => Time.unscaledTimeAsDouble - _openedAt;

    public Image? pulse;
    public Text? status, detail;
    public Button? useButton;
    /// <summary>The looping beat (a tap on every beat of <see cref="Calibration.Bpm"/>, the first at its start), played as music.</summary>
    public AudioSource? beat;

    private static readonly KeyCode[] PressKeys = { KeyCode.Space, KeyCode.Return };

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => beat?.Stop();

    public void Restart()
    {
        calibration.Reset();
        _openedAt = Time.unscaledTimeAsDouble;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Calibration beat started at {_openedAt:0.0000} s"));
        StartBeat();
        useButton?.gameObject.SetActive(false);
        Show();
    }

    // The clip's taps fall on its whole beats: started this far in, its next tap comes on the first beat's phase,
    // and one beat before the first it is let up from silence.
    private void StartBeat()
    {
        if (beat is null) return;
        beat.Stop();
        beat.isMusic = true;
        beat.loop = true;
        beat.volume = 0;
        double lead = Calibration.FirstBeatSeconds % Calibration.BeatSeconds;
        beat.time = (float)((Calibration.BeatSeconds - lead) % Calibration.BeatSeconds);
        beat.Play();
    }

    protected override void Update()
    {
        if (beat is not null && beat.volume == 0 && clock >= Calibration.FirstBeatSeconds - Calibration.BeatSeconds / 2) beat.volume = 1;
        if (pulse is not null)
        {
            double fade = 1 - Calibration.Phase(clock);
            float size = 220 + (float)(fade * fade * 120);
            pulse.rectTransform.sizeDelta = new Vector2(size, size);
            pulse.color = Color.Lerp(Palette.CardRaised, Palette.Pink, (float)(fade * fade));
        }
        // One press a frame, at the moment of the earliest key that went down in it.
        double? pressed = null;
        foreach (var key in PressKeys) Earliest(key, ref pressed);
        foreach (var lane in LaneKeys.bindings.lanes)
            foreach (var key in lane) Earliest(key, ref pressed);
        if (pressed is { } at) PressAt(at);
    }

    private static void Earliest(KeyCode key, ref double? pressed)
    {
        if (!Input.GetKeyDown(key)) return;
        double at = Input.GetKeyDownTime(key);
        if (pressed is null || at < pressed) pressed = at;
    }

    /// <summary>A press at <paramref name="at"/> on the engine's unscaled clock (a key, a touch of the pad).</summary>
    public void PressAt(double at) => Press(at - _openedAt);

    /// <summary>A press at <paramref name="seconds"/> of the screen's clock.</summary>
    public void Press(double seconds)
    {
        calibration.Press(seconds);
        var r = calibration.Result(ComfortPrefs.currentOffsetMs);
        if (r.presses >= Calibration.WantedPresses)
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Calibration: {r.presses} presses, mean {r.meanMs:0.0} ms, spread {r.spreadMs:0.0} ms, offset {r.proposedOffsetMs} ms"));
        Show();
    }

    /// <summary>The measure so far; the offer appears once enough presses are in.</summary>
    private void Show()
    {
        var r = calibration.Result(ComfortPrefs.currentOffsetMs);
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
        ComfortPrefs.SetOffset(calibration.Result(ComfortPrefs.currentOffsetMs).proposedOffsetMs);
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
        screen.beat = new GameObject("Beat", screen.transform).AddComponent<AudioSource>();
        screen.beat.clip = new AudioClip("beat", (float)(10 * Calibration.BeatSeconds), (string?)null);
        screen.Restart();
        // Each press is a key going down at its own moment, read by the frame whose time it falls in, as in the window.
        foreach (double seconds in presses.OrderBy(t => t))
        {
            while (screen.clock + host.frameSeconds < seconds) host.Step();
            host.backend.KeyDown(KeyCode.Space, screen._openedAt + seconds);
            host.Step();
            host.backend.KeyUp(KeyCode.Space);
        }
        host.Step();
        var r = screen.calibration.Result(ComfortPrefs.currentOffsetMs);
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
