/*
 * Checks the daily calendar, the mission gift, the drawing of missions and the text of a wait. At
 * builds a Rewards with a fixed clock and scripted random numbers, so each result depends only on
 * the test's own data. The gift tables and the wait text are static and need no such instance.
 */
using Melodune.Game.Models;

namespace Melodune.Models.Tests;

public class RewardsTests
{
    /// <summary>
    /// Ten in the morning UTC; the stored times in Days are chosen around it, so moving it changes
    /// what those cases mean.
    /// </summary>
    private static readonly DateTime Now = new(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>Rules on a fixed clock and a random source that gives the next of <paramref name="draws"/> (within its range).</summary>
    private static Rewards At(DateTime now, params int[] draws)
    {
        var next = new Queue<int>(draws);
        // Both clocks give the same time. A scripted number is clamped to the range, whose upper
        // end is exclusive, so 5 drawn from 0 to 3 gives 2; once the queue is empty the lowest
        // value is given.
        return new Rewards(() => now, () => now, (min, max) => Math.Clamp(next.Count > 0 ? next.Dequeue() : min, min, max - 1));
    }

    /// <summary>
    /// Calendar dates decide, not hours passed: 23:59 the evening before and 00:00 that same day,
    /// 10 and 34 hours back, both count as the next day. After day 7 the calendar returns to 1.
    /// </summary>
    public static TheoryData<string?, int, int, CalendarStep, bool> Days => new()
    {
        // last step (UTC, or none), day stored then; day on offer, how it moved, wrong clock
        { null, 0, 1, CalendarStep.First, false },
        { null, 5, 1, CalendarStep.First, false },
        { "2027-01-04T08:00", 3, 3, CalendarStep.SameDay, false },
        { "2027-01-04T08:00", 0, 1, CalendarStep.SameDay, false },
        { "2027-01-03T23:59", 3, 4, CalendarStep.NextDay, false },
        { "2027-01-03T00:00", 7, 1, CalendarStep.NextDay, false },
        { "2027-01-02T23:59", 4, 1, CalendarStep.StreakBroken, false },
        { "2026-12-01T10:00", 4, 1, CalendarStep.StreakBroken, false },
        // a stored day within a day ahead: the clock may just have gone back over midnight; the claim holds
        { "2027-01-05T09:00", 2, 2, CalendarStep.SameDay, false },
        // more than a day ahead: stored under a wrong clock, counts as yesterday's
        { "2027-01-05T10:01", 2, 3, CalendarStep.NextDay, true },
        { "2030-06-01T00:00", 6, 7, CalendarStep.NextDay, true },
        { "2030-06-01T00:00", 9, 1, CalendarStep.NextDay, true },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_calendar_day_follows_the_last_step_and_the_clock(string? last, int stored, int day, CalendarStep step, bool wrongClock)
    {
        DateTime? lastStep = last is null ? null : DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new CalendarChecked(day, step, wrongClock), At(Now).CheckDay(lastStep, stored));
    }

    [Theory]
    [InlineData(1, 1, 20, 0)]
    [InlineData(1, 2, 40, 0)]
    [InlineData(3, 2, 0, 4)]
    [InlineData(5, 1, 0, 3)]
    [InlineData(6, 2, 150, 0)]
    [InlineData(7, 2, 0, 0)]
    [InlineData(8, 1, 0, 0)]
    public void Each_calendar_day_has_its_gift_and_the_video_doubles_it(int day, int m, int coins, int diamonds) =>
        Assert.Equal((coins, diamonds), Rewards.DayReward(day, m));

    [Theory]
    [InlineData(null, 2, 2)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(-1, 0, 0)]
    public void A_stored_gift_of_the_three_kinds_is_kept_and_any_other_drawn_again(int? stored, int draw, int gift) =>
        Assert.Equal(gift, At(Now, draw).Gift(stored));

    [Theory]
    [InlineData(Rewards.GiftCoins, 50, 0)]
    [InlineData(Rewards.GiftDiamond, 0, 1)]
    [InlineData(Rewards.GiftUnlock1Day, 0, 0)]
    public void The_mission_gift_pays_its_kind(int gift, int coins, int diamonds) =>
        Assert.Equal((coins, diamonds), Rewards.GiftReward(gift));

    [Fact]
    public void A_draw_names_a_song_only_when_its_template_asks_for_one()
    {
        string[] templates = ["Play <songname> twice", "Ten Perfects"];
        // The first number picks the template and the second the song, so 0 and 1 give song B.
        Assert.Equal(new MissionDrawn("Play B twice", 1), At(Now, 0, 1).Draw(templates, 3, i => "ABC"[i].ToString()));
        Assert.Equal(new MissionDrawn("Ten Perfects", null), At(Now, 1).Draw(templates, 3, i => "ABC"[i].ToString()));
    }

    [Fact]
    public void Without_songs_only_songless_templates_are_drawn_and_without_those_the_fallback()
    {
        // The draw of 0 picks from the templates left after those needing a song are dropped.
        // "never" would appear in the text if a song name were asked for.
        Assert.Equal(new MissionDrawn("Ten Perfects", null), At(Now, 0).Draw(["Play <songname>", "Ten Perfects"], 0, _ => "never"));
        Assert.Equal(new MissionDrawn(Rewards.FallbackMission, null), At(Now).Draw(["Play <songname>"], 0, _ => "never"));
        Assert.Equal(new MissionDrawn(Rewards.FallbackMission, null), At(Now).Draw([], 5, _ => "never"));
    }

    [Theory]
    [InlineData(0, "00h 00m")]
    [InlineData(-5, "00h 00m")]
    [InlineData(3_599, "00h 59m")]
    [InlineData(86_400 + 3_660, "1d 01h 01m")]
    public void A_wait_shows_its_days_before_hours_and_minutes(int seconds, string text) =>
        Assert.Equal(text, Rewards.WaitText(TimeSpan.FromSeconds(seconds)));
}
