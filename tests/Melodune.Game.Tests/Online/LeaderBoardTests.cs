/*
 * Checks the leaderboard panel against a stub server: the rows it builds, the ranks it shows and
 * the requests it sends. Reply and Section build the JSON the stub returns, Settle lets the
 * requests finish, and Rows reads back what the panel holds. The rockstar and legend sections are
 * independent and either may be missing. Posting a score starts a chain of requests, where a
 * failure of the first stops the rest.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

public class LeaderBoardTests
{
    /// <summary>
    /// A null section is left out of the reply altogether, not written as a JSON null, so a test
    /// can send one board without the other.
    /// </summary>
    private static string Reply(JsonObject? rockstar, JsonObject? legend)
    {
        var data = new JsonObject();
        if (rockstar is not null) data["rockstarLeaderboard"] = rockstar;
        if (legend is not null) data["legendLeaderboard"] = legend;
        return new JsonObject { ["data"] = data }.ToJsonString();
    }

    /// <summary>
    /// Entries are named P1, P2 and so on with scores falling from 999, so a row's position can be
    /// checked by its name. The player's own rank is a separate object and need not match an entry
    /// in the list.
    /// </summary>
    private static JsonObject Section(int rankNo, int entries) => new()
    {
        ["rank"] = new JsonObject { ["rankNo"] = rankNo, ["name"] = "Me", ["score"] = 17 },
        ["leaderboard"] = new JsonArray(Enumerable.Range(1, entries)
            .Select(i => (JsonNode)new JsonObject { ["score"] = 1000 - i, ["user"] = new JsonObject { ["userName"] = "P" + i } }).ToArray()),
    };

    /// <summary>
    /// Skips destroyed objects, which can still be counted among the children. The object's name is
    /// returned as the template, because that is how the blue and pink rows are told apart.
    /// </summary>
    private static List<(string no, string name, string score, string template)> Rows(Transform content)
    {
        var rows = new List<(string, string, string, string)>();
        for (int i = 0; i < content.childCount; i++)
        {
            var go = content.GetChild(i).gameObject;
            if (go.destroyed) continue;
            var d = go.GetComponent<UserData>()!;
            rows.Add((d.noText.text, d.nameText.text, d.scoreTxt.text, go.name));
        }
        return rows;
    }

    // Markup in a name would restyle or hide it (clear colour) on every player's screen.
    [Fact]
    public void Player_names_are_drawn_as_written_with_their_markup_shown_not_obeyed()
    {
        const string hidden = "<color=clear>Eve</color>", bold = "<b>Top</b>";
        var section = new JsonObject
        {
            ["rank"] = new JsonObject { ["rankNo"] = 51, ["name"] = hidden, ["score"] = 1 },
            ["leaderboard"] = new JsonArray(new JsonObject { ["score"] = 5, ["user"] = new JsonObject { ["userName"] = bold } }),
        };
        using var s = new StubOnline(_ => (200, Reply(section, null)));
        ButtonManager.lrn = true;
        var panel = LeaderBoard.instance!;
        panel.GetLeaderboard("t1", "u1");
        s.Settle();

        var labels = Enumerable.Range(0, panel.rockstarContent.childCount).Select(i => panel.rockstarContent.GetChild(i).gameObject)
            .Where(g => !g.destroyed).Select(g => g.GetComponent<UserData>()!.nameText).ToList();
        // The first label comes from the list and the second from the player's own rank of 51, so
        // both sources of a name are covered. The text must keep its tags, and rich text must be
        // off for them to be shown as characters.
        Assert.Equal(new[] { bold, hidden }, labels.Select(l => l.text));
        Assert.All(labels, l => Assert.False(l.supportRichText));
        // and wherever else the game shows a player's name: the results and the profile panel
        Assert.False(GameManager.instance!.userNameTxt!.supportRichText);
        var profile = s.game.bm.Profile!.GetComponent<ProfileManager>()!;
        Assert.False(profile.Name.supportRichText);
        Assert.False(profile.Email.supportRichText);
    }

    /// <summary>
    /// Covers both sides of the limit: rank 50 is already among the 50 entries, while rank 51 needs
    /// one more row.
    /// </summary>
    public static TheoryData<int, int, int> Ranks => new()
    {
        // rank, entries sent, rows shown
        { 3, 5, 5 },
        { 50, 50, 50 },
        { 51, 50, 51 },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void Rows_alternate_blue_and_pink_and_a_rank_past_fifty_adds_the_players_own_row(int rank, int entries, int shown)
    {
        using var s = new StubOnline(_ => (200, Reply(Section(rank, entries), null)));
        ButtonManager.lrn = true;
        var panel = LeaderBoard.instance!;
        panel.GetLeaderboard("t1", "u1");
        // The loading line is checked before Settle, while the reply is still outstanding, and
        // again at the end, when it must be gone.
        Assert.True(panel.loadingLeaderboard.activeSelf);
        s.Settle();

        var rows = Rows(panel.rockstarContent);
        Assert.Equal(shown, rows.Count);
        // Row numbers start at 1 while the colours go by the zero-based index, so row 1 is blue
        // and row 2 is pink.
        for (int i = 0; i < entries; i++)
        {
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].no);
            Assert.Equal("P" + (i + 1), rows[i].name);
            Assert.Equal(i % 2 == 0 ? "userDataBlue" : "userDataPink", rows[i].template);
        }
        // The added row carries on the alternation: its index is 50, which is even, so it is blue.
        // Its name and score come from the rank object.
        if (shown > entries) Assert.Equal(("51", "Me", "17", "userDataBlue"), rows[^1]);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), s.game.bm.H_No.text);
        Assert.False(panel.loadingLeaderboard.activeSelf);
        Assert.Equal("/api/music/leaderboard?trackId=t1&userId=u1", s.stub.received.Single().url);
    }

    /// <summary>
    /// The shown number stays 0 although the legend rank is 4, since the two ranks are kept apart
    /// and the missing rockstar section counts as 0.
    /// </summary>
    [Fact]
    public void Only_a_legend_section_leaves_rockstar_empty_and_its_rank_zero()
    {
        using var s = new StubOnline(_ => (200, Reply(null, Section(4, 2))));
        ButtonManager.lrn = true;
        LeaderBoard.instance!.GetLeaderboard("t1", "u1");
        s.Settle();

        Assert.Empty(Rows(LeaderBoard.instance.rockstarContent));
        Assert.Equal(2, Rows(LeaderBoard.instance.legendContent).Count);
        Assert.Equal("0", s.game.bm.H_No.text);
        Assert.Equal(0, s.game.bm.H_rockstarNo);
        Assert.Equal(4, s.game.bm.H_legendNo);
    }

    /// <summary>
    /// The first reply fails by its status and the second has status 200 but a body that cannot be
    /// parsed. Both must end the loading state, or the panel would seem to wait for ever.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":500}", "Error fetching leaderboard data.")]
    [InlineData(200, "not json", "Leaderboard reply is not JSON: not json")]
    public void A_failed_or_unreadable_fetch_hides_the_loading_line_and_logs_it(int status, string body, string logged)
    {
        using var s = new StubOnline(_ => (status, body));
        LeaderBoard.instance!.GetLeaderboard("t1", "u1");
        s.Settle();
        Assert.False(LeaderBoard.instance.loadingLeaderboard.activeSelf);
        Assert.Contains(logged, s.game.Log(LogLevel.Error));
    }

    [Fact]
    public void A_score_post_is_followed_by_the_name_and_a_fresh_leaderboard_each_with_the_players_token()
    {
        // The stub answers by path: leaderboard requests get a board and the posts get a plain ok,
        // so the chain can run to its end.
        using var s = new StubOnline(r => (200, r.path.EndsWith("leaderboard", StringComparison.Ordinal) ? Reply(Section(1, 1), null) : "{\"status\":\"ok\"}"),
            new FixedTokenAuth("tok"));
        SaveData.instance.cloudProfile.userID = "u1";
        SaveData.instance.cloudProfile.userName = "Ann";
        ButtonManager.track = "t1";
        LeaderBoard.instance!.UpdateScore("u1", "t1", "Rockstar", 420);
        s.Settle();

        var got = s.stub.received;
        // The order matters as well as the set: score, then name, then the board, so that the
        // board is fetched after both updates. The bodies are compared as exact text, which fixes
        // the order of their properties too.
        Assert.Equal(["/api/music/update-progress", "/api/user/update-name", "/api/music/leaderboard"], got.Select(r => r.path));
        Assert.Equal("{\"userId\":\"u1\",\"trackId\":\"t1\",\"musicMode\":\"Rockstar\",\"score\":420}", got[0].body);
        Assert.Equal("{\"name\":\"Ann\",\"userId\":\"u1\"}", got[1].body);
        // The token is compared on the two posts, where it must appear both as a bearer
        // authorization and in the separate token header.
        Assert.All(got.Take(2), r => Assert.Equal(("Bearer tok", "tok"), (r.authorization, r.authToken)));
        Assert.Contains("UpdateScore Request: userId=u1, trackId=t1, musicMode=Rockstar, score=420", s.game.Log());
    }

    [Fact]
    public void A_failed_score_post_sends_no_name_post()
    {
        using var s = new StubOnline(_ => (403, "{\"code\":403,\"message\":\"no\"}"));
        SaveData.instance.cloudProfile.userID = "u1";
        ButtonManager.track = "t1";
        LeaderBoard.instance!.UpdateScore("u1", "t1", "Legend", 5);
        s.Settle();

        // Single proves that the refused post was the only request, so neither the name nor a new
        // leaderboard was asked for.
        Assert.Equal("/api/music/update-progress", s.stub.received.Single().path);
        Assert.Contains("UpdateScore Error: {\"code\":403,\"message\":\"no\"}, Type: ProtocolError", s.game.Log(LogLevel.Error));
    }
}
