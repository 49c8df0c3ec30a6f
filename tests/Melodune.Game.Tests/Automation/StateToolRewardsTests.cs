/*
 * Runs StateTool on missions, the gift, one-day songs and the reward calendar. Reports for the
 * second launch are built from the missions that the first one returned, so both must use the same
 * folder. Within a run the order of actions matters: the mission reports come before the gift, and
 * the gift before the one-day pick, whose panel must be on screen.
 */
using Melodune.Game.Automation.State;
using static Melodune.Game.Tests.Automation.StateRuns;

namespace Melodune.Game.Tests.Automation;

public sealed class StateToolRewardsTests
{
    [Theory]
    [InlineData("mission bogus", "'bogus' is not a mission type")]
    [InlineData("mission 3 abc", "'3' is not a mission type")]
    [InlineData("claim-day now", "expected 'claim-day'")]
    [InlineData("unlock-1day", "expected 'unlock-1day TRACK'")]
    public void A_bad_reward_action_is_refused_before_the_game_starts(string action, string message)
    {
        var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(null, "2026-03-02T09:00:00Z", action)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// These actions are well formed, unlike those above; what refuses them is the state of the
    /// screen, as no gift has opened a pick panel.
    /// </summary>
    [Theory]
    [InlineData("unlock-1day fee6ce4d5263dada3254")]
    [InlineData("unlock fee6ce4d5263dada3254")]
    public void A_row_of_a_pick_panel_that_is_not_on_screen_is_a_bad_action(string action)
    {
        var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(null, "2026-03-02T09:00:00Z", "pref TutorialShown 1", action)));
        Assert.Equal(action + ": its panel is not shown, so no row of it can be pressed", e.Message);
    }

    [Fact]
    public void One_gift_of_a_one_day_song_gives_one_claim_a_second_pick_is_out_of_reach()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-state-rewards-").FullName;
        try
        {
            var first = StateTool.Run(Options(dir, "2026-03-02T09:00:00Z", "pref TutorialShown 1", "pref DailyReward 1"));
            // Turns each mission into the action that completes it. A mission without a song
            // leaves a trailing space, which TrimEnd removes.
            var reports = first["missions"]!["list"]!.AsArray().Select(m => $"mission {m!["types"]![0]} {m["song"]}".TrimEnd()).ToArray();
            // The first pick uses up the gift and closes the panel, so the run throws at the
            // second pick.
            var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(dir, "2026-03-02T09:30:00Z",
                [.. reports, "gift", "unlock-1day fee6ce4d5263dada3254", "unlock-1day 621a2bc5e16b82bf3d2d"])));
            Assert.StartsWith("unlock-1day 621a2bc5e16b82bf3d2d: its panel is not shown", e.Message);
            // The failed run still stored its first claim: this launch on the same folder finds
            // exactly that one, and no panel waiting for another pick.
            var after = StateTool.Run(Options(dir, "2026-03-02T09:40:00Z"));
            Assert.Equal(["fee6ce4d5263dada3254"], after["claims"]!.AsObject().Select(c => c.Key));
            Assert.False(after["missions"]!["oneDayPanelShown"]!.GetValue<bool>());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Missions_and_calendar_follow_the_tool_clock_over_three_launches()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-state-rewards-").FullName;
        try
        {
            var first = StateTool.Run(Options(dir, "2026-03-02T09:00:00Z", "pref TutorialShown 1", "pref DailyReward 1"));
            Assert.True(first["calendar"]!["firstTimeShown"]!.GetValue<bool>());
            var missions = first["missions"]!["list"]!.AsArray();
            Assert.Equal(3, missions.Count);
            Assert.Equal(3, first["missions"]!["count"]!.GetValue<int>());

            // The same day, later: the same missions; each is completed through its own report, then the gift.
            var reports = missions.Select(m => $"mission {m!["types"]![0]} {m["song"]}".TrimEnd()).ToArray();
            // First throws if the track is not among the mission songs, so the test stops here and
            // not at a less clear pick failure.
            string track = first["missionSongs"]!.AsArray().Select(t => t!.GetValue<string>()).First(t => t == "fee6ce4d5263dada3254");
            var second = StateTool.Run(Options(dir, "2026-03-02T15:00:00Z",
                [.. reports, "gift", "claim-day", $"unlock-1day {track}"]));
            // Equal texts in equal order show that a later launch on the same day keeps its
            // missions.
            Assert.Equal(missions.Select(m => m!["text"]!.GetValue<string>()), second["missions"]!["list"]!.AsArray().Select(m => m!["text"]!.GetValue<string>()));
            Assert.All(second["missions"]!["list"]!.AsArray(), m => Assert.True(m!["completed"]!.GetValue<bool>()));
            // This counts the missions still open: 3 at the first launch, 0 once all are reported.
            Assert.Equal(0, second["missions"]!["count"]!.GetValue<int>());
            Assert.False(second["missions"]!["gift"]!["interactable"]!.GetValue<bool>());
            Assert.True(second["claims"]!.AsObject().ContainsKey(track));
            var calendar = second["calendar"]!;
            Assert.Equal(1, calendar["rewardDay"]!.GetValue<int>());
            Assert.False(calendar["buttonsInteractable"]!.GetValue<bool>());
            Assert.True(calendar["days"]![0]!["claimed"]!.GetValue<bool>());
            // From 15:00 to midnight UTC is nine hours; the run itself uses a little of that, so
            // the countdown already reads 08h 59m.
            Assert.Equal("Next reward in" + new string(' ', 9) + "08h 59m", calendar["countdown"]!.GetValue<string>());
            // 25 coins are what a new profile starts with, and 20 come from day 1.
            Assert.Equal(25 + 20, second["profile"]!["coins"]!.GetValue<int>());

            // The next UTC day offers day 2; doubled after the video it pays 70 coins.
            var third = StateTool.Run(Options(dir, "2026-03-03T08:00:00Z", "claim-day-2x"));
            Assert.Equal(2, third["calendar"]!["rewardDay"]!.GetValue<int>());
            Assert.True(third["calendar"]!["days"]![0]!["claimed"]!.GetValue<bool>());
            Assert.True(third["calendar"]!["days"]![1]!["claimed"]!.GetValue<bool>());
            // The total of 95 is 50 above the 45 that the second launch ended on, so the 70
            // includes the 20 of day 1.
            Assert.Equal(25 + 70, third["profile"]!["coins"]!.GetValue<int>());
            // This launch is 23 hours after the first: the calendar has moved to its next day
            // while the listed missions are still the completed ones.
            Assert.True(third["missions"]!["list"]!.AsArray().All(m => m!["completed"]!.GetValue<bool>()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
