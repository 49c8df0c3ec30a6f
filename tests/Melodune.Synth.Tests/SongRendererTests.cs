/*
 * Judges the song renderer by the samples it returns. Small supplies a 12-second song for the
 * checks of determinism, length, level and JSON, while ShippedSongs supplies the real songs for
 * lead timing and loudness. The timing test renders the lead alone, finds where its sounds begin
 * with Onsets and compares those times with the chart's lyric lines.
 */
namespace Melodune.Synth.Tests;

public sealed class SongRendererTests
{
    private const int Rate = 44100;

    private static SongDescription Small(uint seed) => new()
    {
        Track = "test",
        Seed = seed,
        Bpm = 100,
        Key = "D",
        Mode = "minor",
        Progression = [1, 6, 3, 7],
        GridOffset = 0.3,
        DurationMs = 12_000,
        Lead = [new(0.3, 0.4, 69), new(1.5, 2.0, 72), new(4.0, 0.09, 74), new(4.12, 0.09, 76), new(4.24, 0.4, 77)],
    };

    [Fact]
    public void Rendering_is_deterministic_and_follows_the_seed()
    {
        var a = SongRenderer.Render(Small(42), Rate);
        var b = SongRenderer.Render(Small(42), Rate);
        var c = SongRenderer.Render(Small(43), Rate);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void The_song_lasts_its_duration_fades_out_and_never_clips()
    {
        var s = SongRenderer.Render(Small(1), Rate);

        // Two channels of 12 s make 1,058,400 values. The product before the division is
        // 1,058,400,000, which still fits an int.
        Assert.Equal(2 * 12_000 * Rate / 1000, s.Length);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // The last 200 values are 100 stereo frames, a little over 2 ms.
        float tail = s[^200..].Max(Math.Abs);
        Assert.True(tail < 0.001f, $"tail {tail}");
        // One second of stereo from the middle of the song, at 6 s; without this check, silence
        // would pass the others.
        float middle = s[(s.Length / 2)..(s.Length / 2 + 2 * Rate)].Max(Math.Abs);
        Assert.True(middle > 0.2f, $"middle {middle}");
    }

    /// <summary>Start times of sounds: the first sample above the threshold after at least 8 ms below it.</summary>
    private static List<double> Onsets(float[] mono, float threshold = 0.01f)
    {
        var onsets = new List<double>();
        // The huge start value lets a sound at sample 0 count as an onset, and halving it leaves
        // room for quiet++ without overflow. The gap needed is 0.008 * 44100 = 352.8, cut to 352
        // samples.
        int quiet = int.MaxValue / 2, needed = (int)(0.008 * Rate);
        for (int i = 0; i < mono.Length; i++)
        {
            if (Math.Abs(mono[i]) > threshold)
            {
                // A sounding wave also dips below the threshold around each zero crossing, but
                // gaps shorter than 352 samples start no new onset.
                if (quiet >= needed) onsets.Add((double)i / Rate);
                quiet = 0;
            }
            else quiet++;
        }
        return onsets;
    }

    public static TheoryData<int> SongIndexes => [.. Enumerable.Range(0, ShippedSongs.Chart.Count)];

    [Theory]
    [MemberData(nameof(SongIndexes))]
    public void Lead_notes_start_within_5_ms_of_the_lyric_lines_and_sustain_through_long_lines(int index)
    {
        var (track, lines) = ShippedSongs.Chart[index];
        var lead = SongRenderer.RenderLead(ShippedSongs.Description(track), Rate);

        var onsets = Onsets(lead);

        // Comes before the loop because onsets and lines are paired by index, and one missing or
        // extra onset would shift all later pairs.
        Assert.Equal(lines.Count, onsets.Count);
        for (int k = 0; k < lines.Count; k++)
            Assert.True(Math.Abs(onsets[k] - lines[k].T) <= 0.005, $"line {k}: onset {onsets[k]:0.0000} s, line at {lines[k].T:0.00} s");
        // For a line without an end the difference is null and the comparison false, so E has a
        // value inside the loop.
        foreach (var line in lines.Where(l => l.E - l.T >= 1.0))
        {
            // The window opens 0.1 s before the line ends and spans Rate / 50 = 882 samples, or 20
            // ms, of the mono lead.
            int from = (int)((line.E!.Value - 0.1) * Rate);
            Assert.True(lead[from..(from + Rate / 50)].Max(Math.Abs) > 0.3f, $"long line at {line.T:0.00} s is not held");
        }
    }

    [Fact]
    public void Shipped_songs_are_equally_loud()
    {
        // Takes songs 0, 6, 12 and so on, not the whole chart.
        var rms = ShippedSongs.Chart.Where((_, i) => i % 6 == 0).Select(song =>
        {
            var s = SongRenderer.Render(ShippedSongs.Description(song.Track), Rate);
            Assert.True(s.Max(Math.Abs) <= 1f);
            // Ten times the logarithm of the mean square is the RMS level in decibels: a mean
            // square of 0.01 gives -20.
            return 10 * Math.Log10(s.Average(v => (double)v * v));
        }).ToList();

        Assert.True(rms.Max() - rms.Min() <= 2.0, string.Join(", ", rms.Select(r => r.ToString("0.00"))));
    }

    [Fact]
    public void Descriptions_round_trip_through_json()
    {
        var d = Small(9);

        var back = SongDescription.Parse(d.ToJson());

        Assert.Equal(d.ToJson(), back.ToJson());
        // Compares the notes themselves, as a value that ToJson left out would go unnoticed when
        // only the two texts are compared.
        Assert.Equal(d.Lead, back.Lead);
        Assert.Equal(12.0, back.DurationSeconds);
    }
}
