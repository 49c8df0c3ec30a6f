/*
 * Plays one song from launch to the win panel against the real embedded server, then follows the
 * score to each place it should reach. The run writes the best score to the profile and posts it,
 * the guest gives a name, and the panel and the server's document must agree with both. Every step
 * that causes network traffic is followed by Settle, because the next check reads what the reply
 * changed.
 */
using Melodune.Game.Online;
using Melodune.Game.Session;

namespace Melodune.Game.Tests.Online;

public class OnlineRunTests
{
    private const string Song = "Let It Go";

    [Fact]
    public void A_finished_rockstar_run_posts_its_best_asks_a_guest_for_a_name_and_the_panel_then_shows_it()
    {
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        var f = game.game;
        game.Settle(1);
        f.OpenSong(Song);
        game.Settle();
        Assert.Contains(f.Log(), l => l.StartsWith("GetLeaderboard started: trackId=" + ButtonManager.track, StringComparison.Ordinal));

        f.StartRun();
        // A run that never reaches the win panel fails here and not later in the score checks.
        Assert.True(f.AutoPlay(300, () => f.bm.GameWin.activeSelf));
        game.Settle();
        var track = ButtonManager.track;
        // The score is not known in advance, so the profile's value becomes the expected one for
        // the leaderboard row and the server document.
        int best = game.profile.learnHighScore[track];
        Assert.True(best > 0);
        Assert.Equal([track], game.profile.rockstarCompleted);
        Assert.Contains(f.Log(), l => l.StartsWith("UpdateScore Success", StringComparison.Ordinal));

        // A guest is asked for a display name; confirming it renames them on the leaderboards.
        var panel = game.db.registerNamepanel!;
        Assert.True(panel.activeSelf);
        game.db.nameInput!.text = "Rita";
        Scenes.GameplayFixture.Click(f.ButtonNamed(panel, "Confirm"));
        game.Settle();
        Assert.False(panel.activeSelf);
        Assert.Equal("Rita", f.gm.userNameTxt!.text);

        // The data folder is new, so this player is alone on the board and must have number 1. The
        // row is taken from the end of the children.
        var row = LeaderBoard.instance!.rockstarContent.GetChild(LeaderBoard.instance.rockstarContent.childCount - 1).GetComponent<UserData>()!;
        Assert.Equal(("1", "Rita", best.ToString(System.Globalization.CultureInfo.InvariantCulture)), (row.noText.text, row.nameText.text, row.scoreTxt.text));

        f.bm.closeGameWinPanel();
        game.Settle();
        // ServerDocument fails the test if the read came from the cache, so these values are the
        // ones the server holds.
        var doc = game.ServerDocument()!;
        Assert.Equal(best, (int)doc["ROCKSTAR_HighScore"]![track]!);
        Assert.Equal("Rita", (string)doc["name"]!);
        Assert.Equal([track], doc["rockstarCompleted"]!.AsArray().Select(n => (string)n!));
    }
}
