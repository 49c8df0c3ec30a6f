/*
 * Checks when TopCache gives up a stored list: Changed drops the one of a single track and mode,
 * ChangedAll drops them all, and Put does not keep a list whose version is outdated. The clock
 * stands still throughout, so a list that is gone was dropped by these calls and not by its age.
 */
using Melodune.Server.Scores;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

public sealed class TopCacheTests
{
    private static readonly IReadOnlyList<LeaderboardEntry> List = [new LeaderboardEntry { Score = 10, UserName = "Ann" }];

    [Fact]
    public void A_score_change_drops_only_its_own_boards_list_and_a_name_change_drops_all()
    {
        var cache = new TopCache(new ManualClock());
        // The second board shares the first one's track and the third its mode, so a drop that
        // matched only one of the two would show in Held.
        var boards = new[] { ("a", "Rockstar"), ("a", "Legend"), ("b", "Rockstar") };
        void FillAll()
        {
            foreach (var (track, mode) in boards)
                cache.Put(track, mode, 50, List, cache.Version(track, mode));
        }
        bool[] Held() => boards.Select(b => cache.Get(b.Item1, b.Item2, 50) is not null).ToArray();

        FillAll();
        Assert.Equal([true, true, true], Held());
        cache.Changed("a", "Rockstar");
        Assert.Equal([false, true, true], Held());

        FillAll();
        cache.ChangedAll();
        Assert.Equal([false, false, false], Held());

        // a list read while its board changed is not kept
        var readAt = cache.Version("b", "Rockstar");
        cache.Changed("b", "Rockstar");
        cache.Put("b", "Rockstar", 50, List, readAt);
        Assert.Null(cache.Get("b", "Rockstar", 50));
    }
}
