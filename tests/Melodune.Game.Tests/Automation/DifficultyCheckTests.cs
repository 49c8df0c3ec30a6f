using Melodune.Game.Automation;
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;
using Xunit.Abstractions;

namespace Melodune.Game.Tests.Automation;

/// <summary>
/// The ratings against play: the demo player made imperfect plays the Rockstar run of each of the 37 shipped
/// songs (as its row opens it), and a harder rating must mean a lower accuracy. Every press is off its row's time
/// by a seeded normal spread, and, as any hand, the player's finger needs a moment after a press before the next,
/// longer when it has lanes to cross: the spread alone costs every field alike.
/// </summary>
public sealed class DifficultyCheckTests(ITestOutputHelper output)
{
    /// <summary>Standard deviation of the press timing, in seconds; fixed with the seed.</summary>
    private const double SpreadSeconds = 0.08;
    private const int SpreadSeed = 29;
    private const int Plays = 16;
    /// <summary>The finger is ready again this long after a press, and this much later for each lane it crosses.</summary>
    private const float RecoverSeconds = 0.15f, TravelSeconds = 0.08f;

    [Fact]
    public void Over_the_shipped_songs_a_higher_rating_plays_with_a_lower_accuracy()
    {
        var chart = Chart();
        var ratings = new List<double>();
        var accuracies = new List<double>();
        var parts = new List<DifficultyParts>();
        for (int i = 0; i < Models.Catalogue.SongCount; i++)
        {
            var song = chart[i];
            var rating = Difficulty.Of(song, FieldPlan.RockstarLayoutOf(song));
            double accuracy = Enumerable.Range(0, Plays).Average(k => PlayImperfectly(i, song.combine, new Random(SpreadSeed + 1000 * k + i)));
            parts.Add(rating.parts);
            ratings.Add(rating.value);
            accuracies.Add(accuracy);
            var p = rating.parts;
            output.WriteLine(FormattableString.Invariant(
                $"{i,2} {song.title,-28} {rating.value,5:0.0}  acc {accuracy:0.000}  d {p.density:0.00} b {p.burstRate:0.00} o {p.orderedBurstRate:0.00} l {p.lanesPerPress:0.00} h {p.holdShare:0.00} n {p.presses}"));
        }
        double rho = Spearman(ratings, accuracies);
        foreach (var (name, f) in new (string, Func<DifficultyParts, double>)[] { ("density", p => p.density), ("burst", p => p.burstRate), ("ordered", p => p.orderedBurstRate),
            ("lanes", p => p.lanesPerPress), ("holds", p => p.holdShare), ("n", p => p.presses) })
            output.WriteLine(FormattableString.Invariant($"{name}: {Spearman(parts.Select(f).ToList(), accuracies):0.000}"));
        output.WriteLine(FormattableString.Invariant($"Spearman rating vs accuracy: {rho:0.000}"));
        Assert.True(rho <= -0.6, FormattableString.Invariant($"Spearman correlation {rho:0.000} is above -0.6"));
    }

    private static IReadOnlyList<ChartRecord> Chart()
    {
        using var session = ToolSession.Open(ToolRuns.Options(0, PlayMode.Rockstar));
        return ReadData.instance.Records.ToList();
    }

    /// <summary>
    /// Plays the laid-out field by its lane keys on the song's clock, each press off its row's time by the spread and
    /// the finger's limit,
    /// long rows held for their length, the revive taken; the accuracy is the judged presses weighted Perfect 1,
    /// In the Zone 0.5, Near Hit 0.25, over the presses judged and the mistakes made.
    /// </summary>
    private static double PlayImperfectly(int record, bool merged, Random random)
    {
        var layout = LayoutReport.Run(ToolRuns.Options(record, merged ? PlayMode.Merged : PlayMode.Rockstar));
        var presses = new List<ScriptedPress>();
        float last = float.NegativeInfinity;
        int lastLane = -1;
        var rows = layout["rows"]!.AsArray().Where(r => r!["kind"]!.GetValue<string>() != "start").OrderBy(r => r!["depth"]!.GetValue<float>());
        foreach (var row in rows)
        {
            string kind = row!["kind"]!.GetValue<string>();
            int lane = row["lane"]!.GetValue<int>();
            float time = row["depth"]!.GetValue<float>() / 3 + (float)(Normal(random) * SpreadSeconds);
            // One finger: it is ready again a moment after a press, later still when it has lanes to cross.
            if (lastLane >= 0) time = Math.Max(time, last + RecoverSeconds + TravelSeconds * Math.Abs(lane - lastLane));
            (last, lastLane) = (time, lane);
            presses.Add(new ScriptedPress(Math.Max(0, time), lane, kind == "long" ? 0.6f : 0.05f));
        }
        using var session = ToolSession.Open(ToolRuns.Options(record, PlayMode.Rockstar));
        var driver = new GameObject("Imperfect player");
        var script = driver.AddComponent<PressScript>();
        script.revive = true;
        script.Load(presses);
        var counters = RunState.Current.session;
        int mistakesBefore = counters.rewinds + RunState.Current.play.gameOvers;
        session.ArmRun(asSongRow: true);
        var bm = ButtonManager.instance;
        Assert.True(session.host.StepUntil(() => bm.GameWin.activeInHierarchy, 1200), "the run never reached its results");
        var run = GameManager.run;
        double judged = run.perfectHits + run.inTheZoneHits + run.nearHits;
        double mistakes = counters.rewinds + RunState.Current.play.gameOvers - mistakesBefore;
        double weighted = run.perfectHits + 0.5 * run.inTheZoneHits + 0.25 * run.nearHits;
        return weighted / Math.Max(1, judged + run.missedRows + mistakes);
    }

    private static double Normal(Random r) =>
        Math.Sqrt(-2 * Math.Log(1 - r.NextDouble())) * Math.Cos(2 * Math.PI * r.NextDouble());

    internal static double Spearman(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        var rx = Ranks(x);
        var ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        return sxy / Math.Sqrt(sxx * syy);
    }

    // Ties share the mean of their ranks.
    private static double[] Ranks(IReadOnlyList<double> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (int a = 0; a < order.Length;)
        {
            int b = a;
            while (b + 1 < order.Length && v[order[b + 1]] == v[order[a]]) b++;
            for (int k = a; k <= b; k++) ranks[order[k]] = (a + b) / 2.0 + 1;
            a = b + 1;
        }
        return ranks;
    }
}
