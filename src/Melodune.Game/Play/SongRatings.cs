using System.Runtime.CompilerServices;
using Melodune.Game.Models;

namespace Melodune.Game.Play;

/// <summary>
/// The ratings of a song's layouts, each computed once per chart record: the lists show them on every row and
/// a rebuild makes every row again.
/// </summary>
public static class SongRatings
{
    private static readonly ConditionalWeakTable<ChartRecord, DifficultyRating?[]> Known = new();

    public static DifficultyRating Of(ChartRecord song, FieldLayout layout)
    {
        var ratings = Known.GetValue(song, _ => new DifficultyRating?[3]);
        lock (ratings) return ratings[(int)layout] ??= Difficulty.Of(song, layout);
    }

    /// <summary>The rating of the run a song row starts: Rockstar, merged when the song combines its lines.</summary>
    public static DifficultyRating OfRow(ChartRecord song) => Of(song, FieldPlan.RockstarLayoutOf(song));

    /// <summary>Pref of the most stars a mode's run of a song earned (the song's own key keeps the last run's).</summary>
    public static string ModeStarsKey(bool rockstar, string track) => (rockstar ? "starsRockstar" : "starsLegend") + track;
}
