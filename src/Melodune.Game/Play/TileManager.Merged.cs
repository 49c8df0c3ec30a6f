using System.Globalization;

namespace Melodune.Game.Play;

public sealed partial class TileManager
{
    private const double TripleGap = 0.15;
    private const double PairGap = 0.3;

    /// <summary>
    /// The merged Rockstar layout: lines closer than 0.15 s share a row three at a time, closer than 0.3 s two at
    /// a time. A close pair at the very end of the chart, with no third line to merge, becomes a pair row.
    /// </summary>
    public void write1()
    {
        BeginLayout(withStartTile: true);
        WalkMergedLines(logStart: true,
            triple: (depth, i) => WriteMergedRow(depth, Joined(i, 3)),
            other: (i, t) =>
            {
                if (Dist < PairGap)
                {
                    WriteMergedRow(DepthPerSecond * t, Joined(i, 2));
                    return 2;
                }
                Debug.Log("Tiles Distance = " + Dist.ToString(CultureInfo.InvariantCulture));
                WriteMergedRow(DepthPerSecond * t, Lines[i].x);
                if (tileDist > 2) LegendBonusFill(i, t);
                return 1;
            });
    }

    /// <summary>
    /// The walk over the lines shared by the merging layouts: a gap below 0.15 s merges three lines into a row at
    /// the second line's time (when a third line exists); otherwise <paramref name="other"/> writes the row of
    /// line i at time t and says how many lines it took. Once two lines have been merged, the line before the
    /// last no longer starts a row; once three, neither do the two before it.
    /// </summary>
    private void WalkMergedLines(bool logStart, Action<float, int> triple, Func<int, float, int> other)
    {
        int margin = 1;
        var lines = Lines;
        int i = 0;
        while (i < lines.Count - margin)
        {
            float t = getTimeInSec(lines[i].t);
            float n = getTimeInSec(lines[i + 1].t);
            ZDistance = t;
            if (first)
            {
                if (logStart) Debug.Log("Starting Tile is " + t.ToString(CultureInfo.InvariantCulture));
                FirstRowSetUp(t);
            }
            Dist = n - t;
            tileDist = DepthPerSecond * Dist;
            if (Dist < TripleGap && i + 2 < lines.Count)
            {
                ZDistance = n;
                triple(DepthPerSecond * n, i);
                i += 3;
                margin = 3;
                continue;
            }
            int used = other(i, t);
            i += used;
            if (used == 2) margin = Math.Max(margin, 2);
        }
    }

    private string Joined(int from, int count)
    {
        var texts = new string[count];
        for (int k = 0; k < count; k++) texts[k] = Lines[from + k].x;
        return string.Join("\n", texts);
    }

    /// <summary>Merged rows draw their lane freely: the last lane used is neither read nor written.</summary>
    private void WriteMergedRow(float depth, string text) =>
        WriteLyricRow(NormalTemplate, depth, LayoutRandom.Range(0, 3), text, isLong: false);
}
