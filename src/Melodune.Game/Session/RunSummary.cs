using System.Globalization;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// The run's counts (Perfect, In the Zone, Near Hit, missed rows), its accuracy and longest Perfect streak,
/// and a hit-timing graph on the results panel: one dot per judged press along the song, above the middle
/// when pressed early in the zone, below it when late; misses lie on the bottom line.
/// </summary>
public sealed class RunSummary : Component
{
    /// <summary>Seconds in the zone at the top of the graph; the zone holds a tile for about this long.</summary>
    public const float ZoneSeconds = 0.6f;
    public const float PerfectFrom = 0.25f, PerfectTo = 0.45f;

    public Text? perfectCount, zoneCount, nearCount, missedCount, accuracy, longestStreak;
    public RectTransform? graph;
    public float dotSize = 14;

    public void Show()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        Set(perfectCount, gm.perfectHits);
        Set(zoneCount, gm.inTheZoneHits);
        Set(nearCount, gm.nearHits);
        Set(missedCount, gm.missedRows);
        if (accuracy is not null)
            accuracy.text = string.Format(CultureInfo.InvariantCulture, "Accuracy {0:0.0}%", Accuracy(gm.perfectHits, gm.inTheZoneHits, gm.nearHits, gm.missedRows));
        if (longestStreak is not null)
            longestStreak.text = "Longest Perfect streak " + gm.longestPerfectStreak.ToString(CultureInfo.InvariantCulture);
        Draw(gm.hitTimings, ButtonManager.ms / 1000f);
    }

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
        Band("PerfectBand", 1 - PerfectTo / ZoneSeconds, 1 - PerfectFrom / ZoneSeconds, Color.FromHex("#E870FA33"));
        Band("Baseline", 0, 0.005f, Color.FromHex("#FFFFFF40"));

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
            // Early presses (little time in the zone) high, late ones low; misses and wrong lanes on the bottom line.
            float y = h.outcome is HitOutcome.Missed or HitOutcome.WrongLane ? 0 : 1 - Math.Clamp(h.zoneTime / ZoneSeconds, 0, 1);
            var rt = dot.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(x, y);
            rt.sizeDelta = new Vector2(dotSize, dotSize);
            rt.anchoredPosition = Vector2.Zero;
        }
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
