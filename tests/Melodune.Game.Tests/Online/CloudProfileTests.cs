/*
 * Checks how a player's account and profile live through sign-in, saving, loading, lost
 * connections and restarts. Each test has its own temporary folder, which holds the account, the
 * preferences and the cloud cache; a second game opened on the same folder stands for the next
 * launch. Changes go from the profile in memory to a queue of writes and then to the server's
 * document, and Settle lets that work finish before the checks. Some tests put a relayed server in
 * between, so that the connection can be cut and restored.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Catalogue;
using Melodune.Game.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>
/// The folder is declared before the games that use it, so it is disposed last, after each game has
/// written its closing state.
/// </summary>
public class CloudProfileTests
{
    /// <summary>
    /// The steps add up to 0.4 s, then 0.6 s, on either side of the half second. The second game
    /// must take the resume path, which its log lines tell apart from a new sign-in.
    /// </summary>
    [Fact]
    public void First_start_signs_in_a_guest_after_half_a_second_and_the_next_start_resumes_them()
    {
        using var data = new TempFolder();
        string userId;
        using (var first = new OnlineGame(data.path))
        {
            first.game.StepSeconds(0.4);
            // Pending work is run out first, so a missing user here means that sign-in has not
            // begun, not that it is still under way.
            first.host.StepWhileBusy();
            Assert.False(PlayerPrefs.HasKey("userID"));
            first.Settle(0.2);
            userId = PlayerPrefs.GetString("userID");
            Assert.NotEmpty(userId);
            Assert.Equal("Guest", PlayerPrefs.GetString("LoginMethod"));
            Assert.False(PlayerPrefs.HasKey("userName"));
            Assert.True(GoogleLogin.instance!.signIn);
            Assert.Equal(userId, first.profile.userID);
            Assert.Contains("ANONYMOUS SIGN IN", first.game.Log());
            // No save is asked for: closing the game has to store the coins, and the second start
            // expects them.
            first.profile.coins = 40;
        }
        // The account is the player's own: readable by nobody else.
        var account = Path.Combine(data.path, "account.json");
        // Unix file modes don't exist on Windows, so the check is skipped there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(account));
        Assert.Contains(userId, File.ReadAllText(account));
        var refreshToken = (string)JsonNode.Parse(File.ReadAllText(account))!["refreshToken"]!;
        // The refresh token can renew the session, so it belongs in the restricted account file
        // and must not leak into the general preferences.
        Assert.DoesNotContain(refreshToken, File.ReadAllText(Path.Combine(data.path, "prefs.json")));

        using var second = new OnlineGame(data.path);
        second.Settle(1);
        var log = second.game.Log().ToList();
        Assert.Contains("GETTING SIGN IN DATA", log);
        Assert.Contains("GET Data from " + userId, log);
        Assert.DoesNotContain("ANONYMOUS SIGN IN", log);
        Assert.DoesNotContain(log, l => l.StartsWith("User signed in successfully", StringComparison.Ordinal));
        Assert.Equal(userId, second.profile.userID);
        Assert.Equal(40, second.profile.coins);
        Assert.True(GoogleLogin.instance!.signIn);
    }

    [Fact]
    public void The_song_lists_are_rebuilt_once_the_returning_players_profile_is_loaded()
    {
        const string paid = "eb57c569cce14e61a7cb";
        using var data = new TempFolder();
        using (var first = new OnlineGame(data.path))
        {
            first.Settle(1);
            first.profile.purchasedSongs[paid] = true;
        }

        using var second = new OnlineGame(data.path);
        second.Settle(1);
        Assert.True(second.profile.purchasedSongs[paid]);
        var lists = database.instance!;
        // Destroyed rows are filtered out so that a leftover from an earlier build of the list is
        // not taken for a current one.
        var rows = lists.LockSongContent!.gameObject.GetComponentsInChildren<SongButton>(true).Where(r => !r.destroyed).Select(r => r.song?.track).ToList();
        // Without this check an empty list would pass the next one and prove nothing.
        Assert.NotEmpty(rows);
        Assert.DoesNotContain(paid, rows);
    }

    [Fact]
    public void The_signed_in_players_first_lists_ask_for_one_collection_and_later_rebuilds_and_reloads_ask_for_none()
    {
        // A full collection in every rebuild's frame would stall each purchase; none would leave the start-up's
        // objects to the first collection in a later menu or song frame.
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        var app = game.host.engine.App;
        Assert.False(app.collectionRequested);
        game.Settle(1);
        Assert.True(GoogleLogin.instance!.signIn);
        // Taking the request also clears it, so a true value later on could come only from a new
        // request.
        Assert.True(app.TakeCollectionRequest());
        int before = game.db.rebuilds;
        // Setting this flag asks for a rebuild. The count must rise by exactly one, which shows
        // that the lists really were rebuilt without a collection.
        database.done = true;
        game.Settle();
        Assert.Equal(before + 1, game.db.rebuilds);
        Assert.False(app.collectionRequested);

        // The scene is loaded again after every run: its new lists must not stall that frame with another one.
        SceneManager.LoadScene("Gameplay");
        game.Settle(1);
        Assert.True(GoogleLogin.instance!.signIn);
        Assert.False(app.collectionRequested);
    }

    /// <summary>
    /// Loading must replace the whole profile. Fields missing from the document become zero or
    /// empty, and the values set in memory beforehand must not survive.
    /// </summary>
    [Fact]
    public void A_document_of_only_email_and_name_loads_as_an_empty_profile_with_that_name()
    {
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        game.Settle(1);
        game.profile.coins = 70;
        game.profile.purchasedSongs["x"] = true;
        game.profile.rockstarCompleted.Add("x");
        // Signing in writes no document, so after this merge it holds just these two fields.
        game.services.documents!.MergeWrite("users", game.profile.userID, new JsonObject { ["email"] = "zoe@example.com", ["name"] = "Zoe" });
        game.Settle();

        game.db.getData(false);
        game.Settle();

        var p = game.profile;
        Assert.Equal("Zoe", p.userName);
        Assert.Equal(0, p.coins);
        Assert.Equal(0, p.diamonds);
        Assert.False(p.theme1Purchased || p.theme2Purchased);
        Assert.Empty(p.purchasedSongs);
        Assert.Empty(p.purchasedBundles);
        Assert.Empty(p.learnHighScore);
        Assert.Empty(p.challengeHighScore);
        Assert.Empty(p.rockstarCompleted);
    }

    /// <summary>
    /// Losing focus before there is a user ID must neither queue a write nor log a save, since
    /// there is no user document to write to yet.
    /// </summary>
    [Fact]
    public void Losing_focus_before_the_guest_sign_in_writes_nothing()
    {
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        game.host.engine.App.ReportFocus(false);
        game.host.Step();
        game.host.engine.App.ReportFocus(true);
        Assert.Equal(0, game.services.documents!.pendingWrites);
        Assert.DoesNotContain("set", game.game.Log());

        game.Settle(1);
        Assert.NotEmpty(game.profile.userID);
        // Signing in by itself leaves the server without a document; the first save creates it.
        Assert.Null(game.ServerDocument());
    }

    /// <summary>
    /// Scores and purchases are stored as maps by ID, while finished runs form a list that keeps
    /// repeats: unlocking "a" twice gives two entries.
    /// </summary>
    [Fact]
    public void Saves_write_the_wallet_and_scores_and_every_finished_run_is_appended()
    {
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        game.Settle(1);
        game.profile.coins = 12;
        game.profile.diamonds = 3;
        game.profile.learnHighScore["a"] = 900;
        game.profile.purchasedBundles["b1"] = true;
        game.db.setData();
        game.db.UnlockLegendMode("a");
        game.db.UnlockLegendMode("a");
        game.Settle();

        var doc = game.ServerDocument()!;
        Assert.Equal(12, (int)doc["coins"]!);
        Assert.Equal(3, (int)doc["diamonds"]!);
        Assert.Equal(900, (int)doc["ROCKSTAR_HighScore"]!["a"]!);
        Assert.True((bool)doc["purchasedBundles"]!["b1"]!);
        Assert.Equal(["a", "a"], doc["rockstarCompleted"]!.AsArray().Select(n => (string)n!));
        // A guest has no name, so the field is left out of the document.
        Assert.Null(doc["name"]);
        Assert.Equal(new[] { "set", "Unlocking : a", "Unlocking : a" }, game.game.Log().Where(l => l == "set" || l.StartsWith("Unlocking", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task With_the_server_stopped_the_game_goes_on_from_the_cache_and_its_writes_arrive_once_it_is_back()
    {
        using var data = new TempFolder();
        await using var server = await RelayedServer.StartAsync(Path.Combine(data.path, "remote"));
        using var game = new OnlineGame(data.path, server.url);
        game.Settle(1);
        game.profile.coins = 31;
        game.db.setData();
        game.Settle();
        Assert.Equal(0, game.services.documents!.pendingWrites);

        await server.CutAsync(stop: true);
        game.profile.coins = 55;
        game.db.setData();
        game.db.UnlockLegendMode("t1");
        game.Settle();
        // The save and the unlock wait as two separate writes, and they are on disk too, so they
        // don't depend on the game staying open.
        Assert.Equal(2, game.services.documents.pendingWrites);
        Assert.True(File.Exists(Path.Combine(data.path, "cloud", "pending-writes.json")));

        // A read now comes from the copy on this device, which already holds the waiting writes.
        game.profile.coins = 0;
        game.db.getData(false);
        game.Settle();
        Assert.Equal(55, game.profile.coins);
        Assert.Equal(["t1"], game.profile.rockstarCompleted);
        Assert.Contains(game.game.Log(LogLevel.Warning), l => l.Contains("copy on this device", StringComparison.Ordinal));
        game.game.StepSeconds(1);
        Assert.True(game.game.bm.Home.activeSelf);

        await server.StartAgainAsync();
        // A further save after the server's return sends the waiting writes along with the new
        // one. The coins are still 55, because the cached read put them back into the profile.
        game.profile.diamonds = 2;
        game.db.setData();
        game.Settle();
        Assert.Equal(0, game.services.documents.pendingWrites);
        var doc = game.ServerDocument()!;
        Assert.Equal(55, (int)doc["coins"]!);
        Assert.Equal(2, (int)doc["diamonds"]!);
        // One entry shows that the waiting append was applied once, not repeated when the queue
        // was sent.
        Assert.Equal(["t1"], doc["rockstarCompleted"]!.AsArray().Select(n => (string)n!));
    }

    /// <summary>
    /// The connection is cut before the coins change, so the save made on closing can get no
    /// further than the file of pending writes.
    /// </summary>
    [Fact]
    public async Task Writes_that_could_not_be_sent_before_quitting_go_out_on_the_next_start()
    {
        using var data = new TempFolder();
        await using var server = await RelayedServer.StartAsync(Path.Combine(data.path, "remote"));
        using (var game = new OnlineGame(data.path, server.url))
        {
            game.Settle(1);
            await server.CutAsync(stop: false);
            game.profile.coins = 77;
        }
        Assert.Contains("77", File.ReadAllText(Path.Combine(data.path, "cloud", "pending-writes.json")));

        await server.StartAgainAsync();
        using var next = new OnlineGame(data.path, server.url);
        next.Settle(1);
        Assert.Equal(0, next.services.documents!.pendingWrites);
        // The start-up load must not lose the waiting change: both the profile and the server end
        // up with 77.
        Assert.Equal(77, next.profile.coins);
        Assert.Equal(77, (int)next.ServerDocument()!["coins"]!);
    }

    /// <summary>
    /// The clock jumps two hours, past the token's life, without real waiting. The save must still
    /// arrive, and the account file must change because the renewed session is stored there.
    /// </summary>
    [Fact]
    public void An_access_token_past_its_hour_is_refreshed_by_itself()
    {
        using var data = new TempFolder();
        using var game = new OnlineGame(data.path);
        game.Settle(1);
        var account = Path.Combine(data.path, "account.json");
        var before = File.ReadAllText(account);

        ((ManualWallClock)game.host.engine.WallClock).Advance(TimeSpan.FromHours(2));
        game.profile.coins = 9;
        game.db.setData();
        game.Settle();

        Assert.NotEqual(before, File.ReadAllText(account));
        Assert.Equal(0, game.services.documents!.pendingWrites);
        Assert.Equal(9, (int)game.ServerDocument()!["coins"]!);
    }
}
