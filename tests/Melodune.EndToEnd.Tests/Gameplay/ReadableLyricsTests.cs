using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Gameplay;

/// <summary>
/// Lyric tiles read from afar: in the 540×960 window, a tile's text stands at least 9 px tall (its capitals) from
/// 2.5 s before the bar, in every theme. Measured on captures of the real window.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class ReadableLyricsTests(VirtualScreen screen)
{
    private const double StartAt = 3;
    // "Let It Go" with seed 3: its rows 1 to 4 ("Beneath…", "Each…", "Than…", "But…") sing at 4, 6.5, 9 and 14 s,
    // in the middle, right, middle and right lanes; the song starts at 0 with the start tile.
    private static readonly (double sings, int lane)[] Rows = [(4, 1), (6.5, 2), (9, 1), (14, 2)];
    // Where a tile's face lies in the window 2.5 s (7.5 units) before the bar, by lane: the camera's fixed view.
    private static readonly int[] LaneX = [190, 270, 350];
    private const int FaceY = 401;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_lyric_is_readable_from_two_and_a_half_seconds_before_the_bar(int theme)
    {
        using var run = new WindowSession(screen, "readable", new Dictionary<string, int> { ["TutorialShown"] = 1, ["Theme"] = theme });
        var lines = new List<string> { "at 1.5 click 270 640", FormattableString.Invariant($"at {StartAt} key Space") };
        for (int i = 0; i < Rows.Length; i++)
            lines.Add(FormattableString.Invariant($"at {StartAt + Rows[i].sings - 2.5:0.00} capture {run.Shot($"row{i + 1}.png")}"));
        await run.Play(lines, StartAt + 12, "--seed", "3", "--song", "0");

        var shots = run.Keep($"lyrics-2.5s-theme{theme}-", Rows.Select((_, i) => $"row{i + 1}.png").ToArray());
        for (int i = 0; i < Rows.Length; i++)
        {
            int cap = CapHeight(shots[i], LaneX[Rows[i].lane], FaceY);
            Assert.True(cap >= 9, $"theme {theme}, row {i + 1}: capitals {cap} px tall 2.5 s before the bar");
        }
    }

    /// <summary>
    /// Height in px of the first letter of the text around a point: the whitest pixels against the tile and the
    /// field, counted where they are at least half as white as the letters' strokes.
    /// </summary>
    private static int CapHeight(PngImage png, int cx, int cy)
    {
        int x0 = cx - 60, x1 = cx + 60, y0 = cy - 70, y1 = cy + 70;
        int Whiteness(int x, int y)
        {
            var (r, g, b) = png.Pixel(x, y);
            return Math.Min(r, Math.Min(g, b));
        }
        var all = new List<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) all.Add(Whiteness(x, y));
        all.Sort();
        double threshold = (all[all.Count / 2] + all[all.Count - 1 - all.Count / 400]) / 2.0;
        bool Ink(int x, int y) => Whiteness(x, y) > threshold;

        // The first line: the first run of rows with ink; its first letter: the first run of columns with ink.
        int top = y0;
        while (top < y1 && !Enumerable.Range(x0, x1 - x0).Any(x => Ink(x, top))) top++;
        int bottom = top;
        while (bottom + 1 < y1 && Enumerable.Range(x0, x1 - x0).Any(x => Ink(x, bottom + 1))) bottom++;
        Assert.True(top < y1, $"no text near ({cx}, {cy})");
        bool Column(int x) => Enumerable.Range(top, bottom - top + 1).Any(y => Ink(x, y));
        int left = x0;
        while (!Column(left)) left++;
        int right = left;
        while (right + 1 < x1 && Column(right + 1)) right++;
        var rows = Enumerable.Range(top, bottom - top + 1).Where(y => Enumerable.Range(left, right - left + 1).Any(x => Ink(x, y))).ToList();
        return rows.Max() - rows.Min() + 1;
    }
}
