using Melodune.Game.Models;
using System.Globalization;

namespace Melodune.Game.Session;

/// <summary>
/// The run's counts (Perfect, In the Zone, Near Hit, missed rows), its accuracy and longest Perfect streak,
/// and a hit-timing graph on the results panel: one dot per judged press along the song, on a scale of
/// milliseconds from the beat, early above the middle and late below it; misses lie on the bottom line. Under the
/// caption, the presses' mean offset and their spread (standard deviation).
/// </summary>
public sealed class RunSummary : Component
{
    /// <summary>Milliseconds from the beat at the top (early) and at the bottom (late) of the graph.</summary>
    public const float ScaleMs = 250;
    /// <summary>The Perfect window, in milliseconds either side of the beat.</summary>
    public const float PerfectMs = 100;
    /// <summary>Presses further than this from the beat (a tap on a tile far up the field) are left out of the mean and spread.</summary>
    public const float CountedWithinMs = 1000;
    /// <summary>Where the scale is marked, in milliseconds; the outer marks and the beat are written out.</summary>
    public static readonly float[] TicksMs = { -200, -100, 0, 100, 200 };
    private const float LabelledFromMs = 150;

    public Text? perfectCount, zoneCount, nearCount, missedCount, accuracy, longestStreak, timingStats;
    public RectTransform? graph;
    public float dotSize = 14;
    public int scaleFontSize = 22;
    public Color scaleColour = Color.FromHex("#FFFFFF80");
    /// <summary>The run whose results it shows; the scene hands it over.</summary>
    public Models.Run? run;

    public void Show()
    {
        if (run is not { } gm) return;
        Set(perfectCount, gm.perfectHits);
        Set(zoneCount, gm.inTheZoneHits);
        Set(nearCount, gm.nearHits);
        Set(missedCount, gm.missedRows);
        if (accuracy is not null)
            accuracy.text = string.Format(CultureInfo.InvariantCulture, "Accuracy {0:0.0}%", Accuracy(gm.perfectHits, gm.inTheZoneHits, gm.nearHits, gm.missedRows));
        if (longestStreak is not null)
            longestStreak.text = "Longest Perfect streak " + gm.longestPerfectStreak.ToString(CultureInfo.InvariantCulture);
        if (timingStats is not null) timingStats.text = StatsText(OffsetStats(gm.hitTimings));
        Draw(gm.hitTimings, ButtonManager.ms / 1000f);
    }

    /// <summary>Mean offset of the run's timed presses and their spread (population standard deviation), in ms.</summary>
    public static (double mean, double spread, int count) OffsetStats(IReadOnlyList<HitTiming> hits)
    {
        double sum = 0, squares = 0;
        int n = 0;
        foreach (var h in hits)
        {
            if (!h.judged || !(Math.Abs(h.offsetMs) <= CountedWithinMs)) continue;
            sum += h.offsetMs;
            squares += (double)h.offsetMs * h.offsetMs;
            n++;
        }
        if (n == 0) return (0, 0, 0);
        double mean = sum / n;
        return (mean, Math.Sqrt(Math.Max(0, squares / n - mean * mean)), n);
    }

    public static string StatsText((double mean, double spread, int count) s)
    {
        if (s.count == 0) return "No timed presses";
        int mean = (int)Math.Round(s.mean);
        string lean = mean < 0 ? " early" : mean > 0 ? " late" : "";
        return string.Format(CultureInfo.InvariantCulture, "Mean {0} ms{1} \u00b7 spread {2:0} ms", Math.Abs(mean), lean, s.spread);
    }

    /// <summary>Height in the graph (0 bottom, 1 top) of a press this many milliseconds from the beat.</summary>
    public static float HeightOf(float offsetMs) => 0.5f - Math.Clamp(offsetMs / ScaleMs, -1, 1) / 2;

    /// <summary>Share of the best result: a Perfect counts whole, In the Zone two thirds, a Near Hit one third, a miss nothing.</summary>
    public static float Accuracy(int perfect, int inTheZone, int near, int missed)
    {
        int judged = perfect + inTheZone + near + missed;
        return judged == 0 ? 0 : (3f * perfect + 2f * inTheZone + near) / (3f * judged) * 100;
    }

    private static void Set(Text? label, int n)
    {
        if (label is not null) label.text = n.ToString(CultureInfo.InvariantCulture);
    }

    private void Draw(IReadOnlyList<HitTiming> hits, float runSeconds)
    {
        if (graph is null) return;
        for (int i = graph.childCount - 1; i >= 0; i--) DestroyImmediate(graph.GetChild(i).gameObject);
        Band("PerfectBand", HeightOf(PerfectMs), HeightOf(-PerfectMs), Color.FromHex("#E870FA33"));
        Band("Baseline", 0, 0.005f, Color.FromHex("#FFFFFF40"));
        foreach (float ms in TicksMs) Tick(ms);

        float length = runSeconds;
        foreach (var h in hits) length = Math.Max(length, h.songTime);
        if (length <= 0) length = 1;
        foreach (var h in hits)
        {
            var dot = new GameObject("Hit", graph, ui: true).AddComponent<Image>();
            dot.raycastTarget = false;
            dot.cornerRadius = dotSize / 2;
            dot.color = h.outcome switch
            {
                HitOutcome.Perfect => Color.FromHex("#E870FA"),
                HitOutcome.InTheZone => Color.FromHex("#FFBD00"),
                HitOutcome.NearHit => Color.FromHex("#00B0FF"),
                _ => Color.FromHex("#FF4D6A"),
            };
            float x = Math.Clamp(h.songTime / length, 0, 1);
            // Early presses high, late ones low; misses and wrong lanes on the bottom line.
            float y = h.judged ? HeightOf(h.offsetMs) : 0;
            var rt = dot.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(x, y);
            rt.sizeDelta = new Vector2(dotSize, dotSize);
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A faint line across the graph at a mark of the scale, its milliseconds written to the left of it.</summary>
    private void Tick(float ms)
    {
        float y = HeightOf(ms);
        if (ms != 0) Band("Grid" + ms.ToString(CultureInfo.InvariantCulture), y - 0.003f, y + 0.003f, Color.FromHex("#FFFFFF1A"));
        if (ms != 0 && Math.Abs(ms) < LabelledFromMs) return;
        var label = new GameObject("Scale" + ms.ToString(CultureInfo.InvariantCulture), graph, ui: true).AddComponent<Text>();
        label.raycastTarget = false;
        label.fontSize = scaleFontSize;
        label.color = scaleColour;
        label.alignment = TextAnchor.MiddleRight;
        label.text = ms == 0 ? "0 ms" : Math.Abs(ms).ToString(CultureInfo.InvariantCulture) + (ms < 0 ? " early" : " late");
        var rt = label.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, y);
        rt.pivot = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(110, scaleFontSize * 1.3f);
        rt.anchoredPosition = new Vector2(-12, 0);
    }

    /// <summary>A strip across the graph between two heights, as fractions of the graph's height.</summary>
    private void Band(string name, float from, float to, Color colour)
    {
        var band = new GameObject(name, graph, ui: true).AddComponent<Image>();
        band.raycastTarget = false;
        band.color = colour;
        var rt = band.rectTransform;
        rt.anchorMin = new Vector2(0, from);
        rt.anchorMax = new Vector2(1, to);
        rt.sizeDelta = new Vector2(0, Math.Max(2, 0));
        rt.anchoredPosition = Vector2.Zero;
    }
}
