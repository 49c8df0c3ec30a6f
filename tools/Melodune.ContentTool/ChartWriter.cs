/*
 * Assembles the chart's JSON by hand in a StringBuilder, so the order of the calls in Write fixes
 * both key order and layout. Names and values pass through Quote for escaping, while brackets,
 * commas and line ends are literal text, which leaves each loop to omit the comma after its last
 * element.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Melodune.ContentTool;

/// <summary>Writes the chart file: a JSON array of records, every value a string, one lyric line per text line.</summary>
internal static class ChartWriter
{
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(IReadOnlyList<ChartRecord> records)
    {
        var sb = new StringBuilder("[\n");
        for (int r = 0; r < records.Count; r++)
        {
            var rec = records[r];
            sb.Append("  {\n");
            Field(sb, "track", rec.Track);
            Field(sb, "background", rec.Background);
            Field(sb, "title", rec.Title);
            Field(sb, "artist", rec.Artist);
            Field(sb, "introLength", rec.IntroLengthMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Field(sb, "songDurationms", rec.DurationMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Field(sb, "cost", rec.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Field(sb, "combine", rec.Combine);
            sb.Append("    \"lyrics\": [\n");
            for (int i = 0; i < rec.Lyrics.Count; i++)
            {
                var line = rec.Lyrics[i];
                sb.Append("      {\"t\": ").Append(Quote(Timing.Text(line.T)));
                // A line without an end time gets no "e" key at all, rather than a null.
                if (line.E is { } e) sb.Append(", \"e\": ").Append(Quote(Timing.Text(e)));
                sb.Append(", \"x\": ").Append(Quote(line.X)).Append('}');
                sb.Append(i + 1 < rec.Lyrics.Count ? ",\n" : "\n");
            }
            sb.Append("    ],\n");
            Field(sb, "lyricsId", rec.LyricsId);
            Field(sb, "version", rec.Version);
            Field(sb, "playwithad", rec.PlayWithAd ? "true" : "false");
            // The last flag drops the comma; a field added after this one must take the flag over.
            Field(sb, "vip", rec.Vip ? "true" : "false", last: true);
            sb.Append(r + 1 < records.Count ? "  },\n" : "  }\n");
        }
        return sb.Append("]\n").ToString();
    }

    /// <summary>
    /// For example, name cost and value 5 give "cost": "5", with a four-space indent and a trailing
    /// comma.
    /// </summary>
    private static void Field(StringBuilder sb, string name, string value, bool last = false) =>
        sb.Append("    ").Append(Quote(name)).Append(": ").Append(Quote(value)).Append(last ? "\n" : ",\n");

    private static string Quote(string s) => JsonSerializer.Serialize(s, Plain);
}
