using System.Globalization;

namespace Melodune.Contracts;

/// <summary>
/// The most one run of a chart can score in a mode: every tile the mode's layout can hold pressed Perfect in one
/// unbroken streak, every row held as a long tile. It is a bound, never below what a run can reach: every row
/// and bonus tile that the layout could place is counted, whether or not the layout places it.
/// </summary>
/// <remarks>
/// A Perfect on a row earns 30 plus the streak bonus, which grows by 5 with every Perfect before it (the start
/// tile and bonus tiles included); a held long tile earns 10 more; a bonus tile earns at most that much. Press k
/// after the start tile therefore earns at most 30 + 5·(k − 1) + 10. Computed in 64 bits: the sum grows with the
/// square of the tile count.
/// </remarks>
public static class ScoreCeiling
{
    public const long FirstPerfect = 30;
    public const long StreakStep = 5;
    public const long HoldBonus = 10;

    /// <summary>
    /// The ceiling of a chart record for <paramref name="mode"/>; null when a line's time or the intro length
    /// cannot be read (such a chart has no layout to bound).
    /// </summary>
    /// <param name="lineStarts">The start times of the lyric lines, in chart order ("m:ss.ss").</param>
    /// <param name="introLengthMs">The record's introLength: the cut-off of the plain Rockstar layout.</param>
    /// <param name="combine">The record's combine flag is exactly "true": Rockstar uses the merged layout, which has no cut-off.</param>
    public static long? Of(IReadOnlyList<string> lineStarts, string? introLengthMs, bool combine, string mode)
    {
        var starts = new float[lineStarts.Count];
        for (var i = 0; i < starts.Length; i++)
        {
            if (Seconds(lineStarts[i]) is not { } s)
                return null;
            starts[i] = s;
        }
        long? cutOff = null;
        if (mode == ScoreModes.Rockstar && !combine)
        {
            if (!int.TryParse(introLengthMs, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
                return null;
            cutOff = ms / 1000;
        }
        else if (mode != ScoreModes.Legend && mode != ScoreModes.Rockstar)
            return null;

        long rows = 0, presses = 1; // the start tile
        for (var i = 0; i < starts.Length - 1; i++)
        {
            if (cutOff is { } r && starts[i] > r)
                break;
            rows++;
            // bonus tiles fill a gap at whole depth units after the row, at most one a unit (3 units a second)
            var units = (long)(3f * (starts[i + 1] - starts[i]));
            presses += 1 + Math.Max(0, units - 1);
        }
        var scored = presses - 1;
        return FirstPerfect * scored + StreakStep * scored * (scored - 1) / 2 + HoldBonus * rows;
    }

    /// <summary>A lyric time "m:ss.ss" in seconds, in single precision as the layouts read it.</summary>
    public static float? Seconds(string? time)
    {
        var parts = (time ?? "").Split(':');
        if (parts.Length < 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !float.IsFinite(minutes) || !float.IsFinite(seconds))
            return null;
        return minutes * 60 + seconds;
    }
}
