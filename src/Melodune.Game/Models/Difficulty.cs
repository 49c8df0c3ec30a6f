namespace Melodune.Game.Models;

/// <summary>
/// What a field asks of the player, as the parts the rating is made of: presses a second over the field, the
/// press rate of its tightest passages, of its tightest passages of rows that must be played in order, how far
/// the hand moves between presses, and the share of presses made while a long tile is held.
/// </summary>
public readonly record struct DifficultyParts(float density, float burstRate, float orderedBurstRate, float lanesPerPress, float holdShare, int presses);

/// <summary>A song's rating in one layout: the number shown (one decimal) and the parts it was made from.</summary>
public readonly record struct DifficultyRating(float value, DifficultyParts parts)
{
    public string text => value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    public DifficultyBand band => Difficulty.BandOf(value);
}

/// <summary>The colour bands a rating is shown in.</summary>
public enum DifficultyBand { Easy, Normal, Hard, Expert }

/// <summary>
/// The rating of a laid-out field. At play speed s every time is divided by s. Over the presses (every tile
/// but the start tile, in time order) with gaps g between neighbours:
/// <code>
/// density    = presses / (seconds from the first press to the last + 1)
/// burst      = 1 / (mean of the shortest tenth of the gaps)         every press
/// ordered    = 1 / (mean of the shortest tenth of the gaps)         lyric and long rows only: they must come in order
/// lanes      = mean lanes crossed from one press to the next (0..2)
/// holds      = share of presses that fall while a long tile is held
/// rating     = 0.9·density + 0.35·burst + 0.9·ordered + 0.8·lanes + 3·holds
/// </code>
/// The tightest passages are where a slip costs a stop: a press late by a gap lands on the row after, out of
/// order. Ordered rows weigh most, for a bonus tile taken out of turn costs nothing. Capped at 0..15.
/// </summary>
public static class Difficulty
{
    public const float DensityWeight = 0.9f, BurstWeight = 0.35f, OrderedWeight = 0.9f, LaneWeight = 0.8f, HoldWeight = 3f;

    /// <summary>Gaps shorter than this count as this: rows the layouts put at one time are one chord to press.</summary>
    public const float ShortestGap = 0.05f;

    /// <summary>The share of the gaps, shortest first, that stands for a field's tightest passages.</summary>
    public const float TightShare = 0.1f;

    /// <summary>Upper bounds of the bands Easy, Normal and Hard; above the last, Expert.</summary>
    public static readonly float[] BandTops = [3f, 5f, 7f];

    public static DifficultyBand BandOf(float value) =>
        value < BandTops[0] ? DifficultyBand.Easy : value < BandTops[1] ? DifficultyBand.Normal : value < BandTops[2] ? DifficultyBand.Hard : DifficultyBand.Expert;

    public static DifficultyRating Rate(IReadOnlyList<FieldTile> field, float speed = 1)
    {
        if (!(speed > 0) || !float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "play speed must be above 0");
        var presses = field.OrderBy(t => t.time).ToList();
        if (presses.Count == 0) return new DifficultyRating(0, new DifficultyParts(0, 0, 0, 0, 0, 0));
        float span = (presses[^1].time - presses[0].time) / speed + 1;
        float density = presses.Count / span;
        float burst = RateOfTightest(presses.Select(t => t.time), speed);
        float ordered = RateOfTightest(presses.Where(t => t.kind != TileKind.Bonus).Select(t => t.time), speed);
        float lanes = 0, holds = 0;
        for (int i = 1; i < presses.Count; i++) lanes += Math.Abs(presses[i].lane - presses[i - 1].lane);
        lanes = presses.Count > 1 ? lanes / (presses.Count - 1) : 0;
        float heldUntil = float.NegativeInfinity;
        foreach (var t in presses)
        {
            if (t.time < heldUntil) holds++;
            if (t.kind == TileKind.Long) heldUntil = Math.Max(heldUntil, t.time + t.hold);
        }
        holds /= presses.Count;
        var parts = new DifficultyParts(density, burst, ordered, lanes, holds, presses.Count);
        float value = DensityWeight * density + BurstWeight * burst + OrderedWeight * ordered + LaneWeight * lanes + HoldWeight * holds;
        return new DifficultyRating(Math.Clamp(MathF.Round(value, 1), 0, 15), parts);
    }

    /// <summary>The rating of a song in a layout, from the field that layout lays out.</summary>
    public static DifficultyRating Of(ChartRecord song, FieldLayout layout, float speed = 1) => Rate(FieldPlan.Lay(song, layout), speed);

    private static float RateOfTightest(IEnumerable<float> times, float speed)
    {
        var list = times.ToList();
        if (list.Count < 2) return 0;
        var gaps = new List<float>(list.Count - 1);
        for (int i = 1; i < list.Count; i++) gaps.Add(Math.Max(ShortestGap, (list[i] - list[i - 1]) / speed));
        gaps.Sort();
        int k = Math.Max(1, (int)MathF.Ceiling(TightShare * gaps.Count));
        return 1 / gaps.Take(k).Average();
    }
}
