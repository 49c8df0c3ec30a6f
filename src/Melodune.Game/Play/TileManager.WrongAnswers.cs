namespace Melodune.Game.Play;

/// <summary>Layouts that offer a wrong answer next to the right one; nothing in the session flow uses them.</summary>
public sealed partial class TileManager
{
    private const string Blank = "   ";

    /// <summary>Rows of two lanes, one right and one wrong: close lines make triples, short gaps pairs.</summary>
    public void writeLegend()
    {
        BeginLayout(withStartTile: true);
        WalkMergedLines(logStart: false,
            triple: (depth, i) => WriteChoiceRow(depth, Joined(i, 3), RandomLineText),
            other: (i, t) =>
            {
                if (tileDist > 3)
                {
                    WriteChoiceRow(DepthPerSecond * t, Lines[i].x, RandomLineText);
                    return 1;
                }
                WriteChoiceRow(DepthPerSecond * t, Joined(i, 2), RandomPairText);
                return 2;
            });
    }

    /// <summary>A merged layout with a wrong-answer lane on every row and no start tile.</summary>
    public void write()
    {
        BeginLayout(withStartTile: false);
        WalkMergedLines(logStart: false,
            triple: (depth, i) => WriteChoiceRow(depth, Joined(i, 3), RandomLineText),
            other: (i, t) =>
            {
                bool pair = Dist < PairGap;
                WriteChoiceRow(DepthPerSecond * t, pair ? Joined(i, 2) : Lines[i].x, RandomLineText);
                return pair ? 2 : 1;
            });
    }

    /// <summary>One plain row per line: no start tile, no long rows, no bonus tiles.</summary>
    public void write2()
    {
        BeginLayout(withStartTile: false);
        var lines = Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            float t = getTimeInSec(lines[i].t);
            ZDistance = t;
            Dist = i + 1 < lines.Count ? getTimeInSec(lines[i + 1].t) - t : 0;
            tileDist = DepthPerSecond * Dist;
            if (first) FirstRowSetUp(t);
            WriteLyricRow(NormalTemplate, DepthPerSecond * t, DrawLaneOtherThanLast(), lines[i].x, isLong: false);
        }
    }

    /// <summary>
    /// The right text on a random lane, wrong texts on the other two (without repeats within the row), then one
    /// of the wrong lanes removed. Both remaining lanes carry the row's order number so either can be pressed.
    /// </summary>
    private void WriteChoiceRow(float depth, string rightText, Func<(int key, string text)> wrongText)
    {
        var row = Place(NormalTemplate, depth);
        int right = LayoutRandom.Range(0, 3);
        row.GetComponent<TileText>()!.correct = right;
        var usedKeys = new HashSet<int>();
        var wrongLanes = new List<int>(2);
        for (int lane = 0; lane < 3; lane++)
        {
            var touch = Lane(row, lane);
            touch.orderNo = tileCount;
            if (lane == right)
            {
                touch.correct = true;
                Label(row, lane).text = rightText;
                continue;
            }
            wrongLanes.Add(lane);
            var (_, text) = DrawDistinct(wrongText, usedKeys);
            Label(row, lane).text = text.Contains(rightText, StringComparison.Ordinal) ? Blank : text;
        }
        tileCount++;
        int keptWrong = wrongLanes[LayoutRandom.Range(0, wrongLanes.Count)];
        KeepOnly(row, right, keptWrong);
    }

    private static (int key, string text) DrawDistinct(Func<(int key, string text)> draw, HashSet<int> used)
    {
        // A short chart may not have enough distinct lines; a blank stands in after a few tries.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var d = draw();
            if (used.Add(d.key)) return d;
        }
        return (-1, Blank);
    }

    private (int, string) RandomLineText()
    {
        int j = LayoutRandom.Range(0, Math.Max(1, Lines.Count - 1));
        return (j, Lines[j].x);
    }

    private (int, string) RandomPairText()
    {
        int j = LayoutRandom.Range(0, Math.Max(1, Lines.Count - 1));
        return (j, j + 1 < Lines.Count ? Lines[j].x + "\n" + Lines[j + 1].x : Lines[j].x);
    }
}
