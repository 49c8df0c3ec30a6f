/*
 * Lays one row per lyric line, except the last, until a start time passes the cut-off. Each step
 * stores its gap in tileDist, which the bonus fill then reads. Gaps wider than 2 units may get
 * bonus tiles, in a share that grows with the start time.
 */
namespace Melodune.Game.Play;

public sealed partial class TileManager
{
    /// <summary>The layout of a Rockstar run: rows up to the whole second of <paramref name="introLength"/> ms.</summary>
    public void WriteRockstar(int introLength)
    {
        BeginLayout(withStartTile: true);
        // Integer division drops the fraction: 30500 ms stops rows after 30 s, but bonus tiles
        // only after 30.5 s.
        int rowCutOff = introLength / 1000;
        float bonusCutOff = introLength / 1000f;
        var lines = Lines;

        for (int i = 0; i < lines.Count - 1; i++)
        {
            float t = getTimeInSec(lines[i].t);
            ZDistance = t;
            if (t > rowCutOff) return;
            float n = getTimeInSec(lines[i + 1].t);
            Dist = n - t;
            tileDist = DepthPerSecond * (n - t);
            bool isLong = LineLength(lines[i], t) >= 1;
            // Read before FirstRowSetUp clears the flag; the first row then passes fraction 0 and
            // gets no bonus tiles.
            bool isFirstRow = first;
            if (first) FirstRowSetUp(t);

            int lane = DrawLaneOtherThanLast();
            WriteLyricRow(isLong ? LongTemplate : NormalTemplate, DepthPerSecond * t, lane, lines[i].x, isLong);

            if (tileDist > 2) RockstarBonusFill(t, isFirstRow ? 0 : RockstarFillFraction(t), bonusCutOff);
        }
    }

    private static float RockstarFillFraction(float t) => t > 60 ? 1f : t > 30 ? 0.7f : t > 10 ? 0.4f : 0f;

    private void RockstarBonusFill(float t, float fraction, float bonusCutOff)
    {
        int g = (int)tileDist;
        // At t = 20 with a 2 s gap, g is 6 and at most three of offsets 1 to 5 are taken.
        foreach (int k in ShuffledOffsets(t, 1, g - 1, (int)MathF.Ceiling(fraction * g)))
        {
            if (t + (k + 1) / 3f > bonusCutOff) return;
            PlaceBonusTile(DepthPerSecond * t + k + 1);
        }
    }
}
