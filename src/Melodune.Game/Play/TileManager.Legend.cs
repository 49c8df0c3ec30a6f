namespace Melodune.Game.Play;

public sealed partial class TileManager
{
    /// <summary>Share of the bonus candidates taken in each fifth of the chart.</summary>
    private static readonly float[] LegendFillFractions = { 1f, 1f, 1f, 1f, 1f };

    /// <summary>The layout of a Legend run: every line but the last gets a row, whatever the run's length.</summary>
    public void WriteLegend()
    {
        BeginLayout(withStartTile: true);
        var lines = Lines;

        for (int i = 0; i < lines.Count - 1; i++)
        {
            float t = getTimeInSec(lines[i].t);
            ZDistance = t;
            float n = getTimeInSec(lines[i + 1].t);
            Dist = n - t;
            tileDist = DepthPerSecond * (n - t);
            bool isLong = LineLength(lines[i], t) >= 1;
            if (first) FirstRowSetUp(t);

            int lane = DrawLaneOtherThanLast();
            WriteLyricRow(isLong ? LongTemplate : NormalTemplate, DepthPerSecond * t, lane, lines[i].x, isLong);

            if (tileDist > 2) LegendBonusFill(i, t);
        }
    }

    /// <summary>Bonus tiles 2 … count − 1 units after a single-line row; no time cut-off.</summary>
    private void LegendBonusFill(int lineIndex, float t)
    {
        int lineCount = Lines.Count;
        int entry = lineCount < 5 ? 0 : Math.Min(lineIndex / (lineCount / 5), 4);
        float fraction = LegendFillFractions[entry];
        int count = (int)tileDist;
        foreach (int k in ShuffledOffsets(t, 1, count - 2, (int)MathF.Ceiling(fraction * count)))
            PlaceBonusTile(DepthPerSecond * t + k + 1);
    }
}
