using System.Text.Json.Nodes;
using Melodune.Game.Catalogue;
using Melodune.Game.Progression;
using Melodune.Game.Tests.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

/// <summary>A payout is in the document's write queue by the time its flag could be on disk; one cut short is finished at the next sign-in.</summary>
public class PayoutDurabilityTests
{
    [Fact]
    public void A_calendar_claim_is_queued_for_the_document_at_once_with_its_flag_and_without_the_note()
    {
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        game.Settle(1);
        int coins = game.profile.coins;

        DailyRewards.instance.ClaimReward();

        // Nothing waits for a save point: the flag, and the wallet in the queue, are on disk when the claim returns.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data.path, "prefs.json")))!;
        Assert.Equal(1, (int)prefs["int"]![DailyRewards.ClaimedKey(1)]!);
        Assert.Null(prefs["string"]![WalletChange.PendingKey]);
        // The device's copy of the document takes each write as it is queued.
        var copy = JsonNode.Parse(File.ReadAllText(Directory.GetFiles(Path.Combine(data.path, "cloud", "cache")).Single()))!;
        Assert.Equal(coins + 20, (int)copy["coins"]!);
        game.Settle();
        Assert.Equal(coins + 20, (int)game.ServerDocument()!["coins"]!);
    }

    [Fact]
    public void A_change_cut_short_after_its_flag_reached_the_disk_is_finished_at_the_next_sign_in()
    {
        using var data = new TempFolder();
        string user;
        using (var first = new OnlineGame(data.path))
        {
            first.Settle(1);
            user = first.profile.userID;
            first.profile.coins = 30;
        }
        // As a kill between the two writes leaves it: the flag and the note in the preferences, the document behind.
        using (var cut = new OnlineGame(data.path, beforeScene: () =>
        {
            PlayerPrefs.SetInt(DailyRewards.ClaimedKey(1), 1);
            PlayerPrefs.SetString(WalletChange.PendingKey, new JsonObject
            {
                ["userID"] = user,
                ["coins"] = 50,
                ["diamonds"] = 2,
                ["purchasedSongs"] = new JsonObject { ["eb57c569cce14e61a7cb"] = true },
            }.ToJsonString());
        }))
        {
            cut.Settle(1);
            Assert.Equal(50, cut.profile.coins);
            Assert.Equal(2, cut.profile.diamonds);
            Assert.True(cut.profile.purchasedSongs["eb57c569cce14e61a7cb"]);
            Assert.False(PlayerPrefs.HasKey(WalletChange.PendingKey));
            var doc = cut.ServerDocument()!;
            Assert.Equal(50, (int)doc["coins"]!);
            Assert.True((bool)doc["purchasedSongs"]!["eb57c569cce14e61a7cb"]!);
        }
    }

    [Fact]
    public void A_note_of_another_player_is_left_for_that_player()
    {
        using var data = new TempFolder();
        using (var first = new OnlineGame(data.path)) first.Settle(1);
        var note = new JsonObject { ["userID"] = "someone-else", ["coins"] = 999 }.ToJsonString();
        using var next = new OnlineGame(data.path, beforeScene: () => PlayerPrefs.SetString(WalletChange.PendingKey, note));
        next.Settle(1);
        Assert.Equal(25, next.profile.coins);
        Assert.Equal(note, PlayerPrefs.GetString(WalletChange.PendingKey));
    }
}
