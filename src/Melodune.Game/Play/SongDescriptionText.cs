using System.Text.Json;
using Melodune.Game.Models;

namespace Melodune.Game.Play;

/// <summary>What the game reads from a song's music description (<c>Songs/&lt;track&gt;.song.json</c>): its tempo and lead line.</summary>
public static class SongDescriptionText
{
    /// <summary>The tempo and the lead line; (null, 0) for a song without a description, such as an imported recording.</summary>
    public static (IReadOnlyList<MelodyNote>? melody, double bpm) Read(string track)
    {
        if (Resources.Load<TextAsset>("Songs/" + track + ".song") is not { } text) return (null, 0);
        try
        {
            using var doc = JsonDocument.Parse(text.text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, 0);
            double bpm = root.TryGetProperty("bpm", out var b) && b.TryGetDouble(out var v) && double.IsFinite(v) ? v : 0;
            if (!root.TryGetProperty("lead", out var lead) || lead.ValueKind != JsonValueKind.Array) return (null, bpm);
            var notes = new List<MelodyNote>();
            foreach (var n in lead.EnumerateArray())
                if (n.ValueKind == JsonValueKind.Object && n.TryGetProperty("start", out var st) && n.TryGetProperty("length", out var len)
                    && n.TryGetProperty("pitch", out var p) && st.TryGetDouble(out var start) && len.TryGetDouble(out var length) && p.TryGetInt32(out var pitch))
                    notes.Add(new MelodyNote(start, length, pitch));
            return (notes, bpm);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"Song description of {track} could not be read: {e.Message}");
            return (null, 0);
        }
    }
}
