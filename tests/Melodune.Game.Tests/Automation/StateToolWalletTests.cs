/*
 * Checks the state tool's wallet actions: setting balances, buying coin packs, watching a video
 * for coins and collecting. Bad arguments must throw; the valid actions run as one sequence in a
 * single launch, so each result depends on the balance and cooldown left by the one before.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation.State;

namespace Melodune.Game.Tests.Automation;

public sealed class StateToolWalletTests
{
    [Theory]
    [InlineData("coin-pack 100", "'100' is not one of 200, 500, 1250, 3000")]
    [InlineData("diamonds -3", "'-3' is not a balance")]
    [InlineData("coins", "expected 'coins N'")]
    public void A_bad_wallet_action_is_refused_before_the_game_starts(string action, string message)
    {
        var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(action)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_store_video_and_collect_actions_show_in_the_wallet_ads_and_reminders()
    {
        // The 500 pack costs 20 diamonds, as 30 falls to 10. The second attempt then finds only 10
        // and is refused, leaving both balances alone.
        var state = StateTool.Run(Options("diamonds 30", "coin-pack 500", "coin-pack 500", "video-coins", "video-coins", "collect", "focus-lost"));
        var wallet = state["wallet"]!;
        // 25 to start, 500 bought once (the second is refused), 20 for one video (the second waits), 20 collected.
        Assert.Equal(565, wallet["coins"]!.GetValue<int>());
        Assert.Equal(10, wallet["diamonds"]!.GetValue<int>());
        // The first video starts this cooldown and disables the button, which is why the second
        // "video-coins" pays nothing and the impressions stay at 1.
        Assert.True(wallet["videoCooldown"]!["ad"]!.GetValue<bool>());
        Assert.False(wallet["adButtonInteractable"]!.GetValue<bool>());
        // The single "refusal" is the second coin pack; the coin gains after it add only one more
        // "purchase" between them.
        Assert.Equal(["menu", "purchase", "refusal", "purchase"], state["sounds"]!.AsArray().Select(s => s!.GetValue<string>()));
        Assert.Equal(1, state["ads"]!["impressions"]!.GetValue<int>());
        var reminders = state["reminders"]!.AsArray();
        Assert.Equal(3, reminders.Count);
        // Cut to 16 characters, the time is compared to the minute. Options passes no time, so the
        // expected date rests on the tool's default clock.
        Assert.Equal("2026-01-05T19:00", reminders[0]!["dueAt"]!.GetValue<string>()[..16]);
    }

    private static StateToolOptions Options(params string[] actions) => new()
    {
        contentRoot = Catalogue.ContentRoot.Path,
        actions = actions,
        configureEngine = (engine, data) => SynthAudio.Register(engine, Path.Combine(data, "audio")),
    };
}
