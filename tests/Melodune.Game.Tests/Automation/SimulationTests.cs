using System.Text.Json.Nodes;
using Melodune.Game.Automation;

namespace Melodune.Game.Tests.Automation;

public sealed class SimulationTests
{
    private static JsonObject Simulate(int record, PlayMode mode, bool autoplay, string presses = "", bool revive = false,
        bool tutorial = false) =>
        Simulation.Run(ToolRuns.Options(record, mode, tutorial: tutorial),
            new SimulationInput(autoplay, autoplay ? null : ScriptedPress.ParseAll(presses), revive));

    [Fact]
    public void Autoplay_plays_a_shipped_song_perfectly_to_three_stars()
    {
        var r = Simulate(0, PlayMode.Rockstar, autoplay: true);
        Assert.True(r["completed"]!.GetValue<bool>());
        Assert.False(r["failed"]!.GetValue<bool>());
        Assert.Equal(3, r["stars"]!.GetValue<int>());
        Assert.Equal(0, r["missedScore"]!.GetValue<int>());
        Assert.Equal(r["score"]!.GetValue<int>(), r["perfectScore"]!.GetValue<int>());
        Assert.Equal(r["score"]!.GetValue<int>(), r["highScore"]!.GetValue<int>());
        Assert.Contains("3 Stars", r["log"]!.AsArray().Select(l => l!.GetValue<string>()));
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void A_player_who_presses_nothing_fails_unless_revived(bool revive, bool failed, bool completed)
    {
        var r = Simulate(0, PlayMode.Rockstar, autoplay: false, revive: revive);
        Assert.Equal(failed, r["failed"]!.GetValue<bool>());
        Assert.Equal(completed, r["completed"]!.GetValue<bool>());
        Assert.True(r["gameOvers"]!.GetValue<int>() >= 1);
        Assert.True(r["rewinds"]!.GetValue<int>() >= 2);
    }

    [Fact]
    public void The_tutorial_run_ends_at_its_minute()
    {
        var r = Simulate(0, PlayMode.Rockstar, autoplay: true, tutorial: true);
        Assert.True(r["completed"]!.GetValue<bool>());
        Assert.Equal(3, r["stars"]!.GetValue<int>());
    }
}
