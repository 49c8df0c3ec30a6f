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
        SpawnStartTile();
        tileCount = 0;
        touchCount = 0;
        first = true;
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
                Debug.Log("Starting Tile is " + t.ToString(CultureInfo.InvariantCulture));
                FirstRowSetUp(t);
            }
            float gap = n - t;
            Dist = gap;
            tileDist = DepthPerSecond * gap;

            if (gap < TripleGap && i + 2 < lines.Count)
            {
                ZDistance = n;
                WriteMergedRow(DepthPerSecond * n, Joined(i, 3));
                i += 3;
                margin = 3;
            }
            else if (gap < PairGap)
            {
                WriteMergedRow(DepthPerSecond * t, Joined(i, 2));
                i += 2;
                margin = Math.Max(margin, 2);
            }
            else
            {
                Debug.Log("Tiles Distance = " + Dist.ToString(CultureInfo.InvariantCulture));
                WriteMergedRow(DepthPerSecond * t, lines[i].x);
                if (tileDist > 2) LegendBonusFill(i, t);
                i += 1;
            }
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
        WriteLyricRow(NormalTemplate, depth, GameRandom.Range(0, 3), text, isLong: false);
}
