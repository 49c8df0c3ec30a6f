/*
 * Checks which song rows the catalogue model puts in each list, and in what order, for a given
 * chart and player profile. Song and Profile build the input in memory, Lists turns it into a
 * SongLists, and Rows or a local Order flattens the result to text, so one string comparison
 * covers templates, prices, flags and order at once. Later tests cover the first-play order, the
 * song limit and the bundles still on offer.
 */
using Melodune.Game.Models;
using Model = Melodune.Game.Models.Catalogue;

namespace Melodune.Models.Tests.Catalogue;

/// <summary>The rules of the song lists over small charts, with no engine.</summary>
public sealed class CatalogueListTests
{
    /// <summary>
    /// A track the model counts as part of a bundle: even at price 0 it gets no rows until the
    /// player owns it. Changing it to any other track would turn those cases into plain free songs.
    /// </summary>
    private const string BundleTrack = "6aa31723f7884d31b467";

    /// <summary>
    /// Free by default, with the title falling back to the track. A null cost stands for a price
    /// that is not a whole number, which is different from 0.
    /// </summary>
    private static ChartRecord Song(int index, string track, int? cost = 0, bool ad = false, bool vip = false, string? title = null) =>
        new() { index = index, track = track, title = title ?? track, artist = "artist of " + track, cost = cost, playwithad = ad, vip = vip };

    /// <summary>
    /// Null arguments become empty collections. Owned tracks are stored as true, so the case of a
    /// track stored as false has to replace the dictionary itself.
    /// </summary>
    private static CatalogueProfile Profile(bool tutorialDone = true, string[]? owned = null, string[]? claimed = null, string[]? bundles = null) => new()
    {
        tutorialDone = tutorialDone,
        purchasedSongs = (owned ?? []).ToDictionary(t => t, _ => true),
        claimed = (claimed ?? []).ToHashSet(),
        purchasedBundles = (bundles ?? []).ToDictionary(t => t, _ => true),
    };

    /// <summary>
    /// Lists without rows are left out, so an empty string means that the song appears nowhere. The
    /// rest follow in the order of the enum's values; a row reads as its template, then its price
    /// and flags, as in "soloSong 40 individual".
    /// </summary>
    private static string Rows(SongLists lists) => string.Join(" | ", Enum.GetValues<SongList>()
        .Where(l => lists[l].Count > 0)
        .Select(l => l + ": " + string.Join(", ", lists[l].Select(r => r.template + (r.price is { } p ? " " + p : "") + (r.individual ? " individual" : "") + (r.ad ? " ad" : "")))));

    /// <summary>
    /// Each entry holds a case name, the song, the profile, the expected text from Rows, and
    /// whether the song may be used for missions.
    /// </summary>
    public static TheoryData<string, ChartRecord, CatalogueProfile, string, bool> OneSong => new()
    {
        { "free", Song(0, "a"), Profile(),
            "homeContent: songButtonHome | myMusicContent: songButton", true },
        { "free before the tutorial", Song(0, "a"), Profile(tutorialDone: false),
            "homeContent: songButtonHome | myMusicContent: songButton | FirstTimeGamePlay: songButtonTutorial | TutorialRewardContainer: songButtonReward", true },
        { "free but sold in a bundle", Song(0, BundleTrack), Profile(), "", false },
        { "free, its bundle bought", Song(0, BundleTrack), Profile(owned: [BundleTrack]),
            "homeContent: songButtonHome | myMusicContent: songButton", true },
        { "paid", Song(0, "a", cost: 40), Profile(),
            "myMusicContent: buySong 40 | browseSoloContent: soloSong 40 individual | LockSongContent: LockSong 40", false },
        { "paid and owned", Song(0, "a", cost: 40), Profile(owned: ["a"]),
            "homeContent: songButtonHome | myMusicContent: songButton", false },
        { "paid, owned only as false", Song(0, "a", cost: 40), Profile() with { purchasedSongs = new Dictionary<string, bool> { ["a"] = false } },
            "myMusicContent: buySong 40 | browseSoloContent: soloSong 40 individual | LockSongContent: LockSong 40", false },
        { "vip", Song(0, "a", cost: 40, vip: true), Profile(),
            "homeContent: songButtonHome | myMusicContent: songButton", false },
        { "paid, playable after an ad", Song(0, "a", cost: 40, ad: true), Profile(),
            "homeContent: buySong 40 ad | myMusicContent: songButtonAd 40 ad, buySong 40 | browseSoloContent: soloSong 40 individual | LockSongContent: LockSong 40 | LockSong1DayContent: LockSong1Day 40", true },
        { "paid, ad-playable and claimed", Song(0, "a", cost: 40, ad: true), Profile(claimed: ["a"]),
            "homeContent: songButtonHome | myMusicContent: songButton, buySong 40 | browseSoloContent: soloSong 40 individual | LockSongContent: LockSong 40", true },
        { "a claim of a song with no ad play", Song(0, "a", cost: 40), Profile(claimed: ["a"]),
            "myMusicContent: buySong 40 | browseSoloContent: soloSong 40 individual | LockSongContent: LockSong 40", false },
        { "no whole-number price", Song(0, "a", cost: null), Profile(), "", false },
    };

    [Theory]
    [MemberData(nameof(OneSong))]
    public void A_song_gets_the_rows_its_price_ownership_claim_and_the_tutorial_call_for(string _, ChartRecord song, CatalogueProfile profile, string rows, bool missionSong)
    {
        var lists = new Model([song]).Lists(profile);
        Assert.Equal(rows, Rows(lists));
        Assert.Equal(missionSong, lists.missionSongs.Contains(song));
        Assert.Equal(song.cost is null, lists.unpriced.Contains(song));
    }

    [Fact]
    public void My_music_holds_playable_rows_in_chart_order_then_ad_rows_newest_first_then_buy_rows_and_home_its_playable_rows_last_placed_first()
    {
        // a and d are free, c can only be bought, and b, e and f can be played after an ad. The
        // claim on e makes it playable.
        ChartRecord a = Song(0, "a"), b = Song(1, "b", 40, ad: true), c = Song(2, "c", 40), d = Song(3, "d"), e = Song(4, "e", 40, ad: true), f = Song(5, "f", 40, ad: true);
        var lists = new Model([a, b, c, d, e, f]).Lists(Profile(claimed: ["e"]));

        // A playable row shows only its track; any other adds its template, which tells the ad row
        // of b from its buy row.
        string Order(SongList list) => string.Join(" ", lists[list].Select(r => r.song.track + (r.playable ? "" : ":" + r.template)));
        // Playable a, d, e stand in chart order, then the ad rows f, b from the end of the chart,
        // then the buy rows b, c, e, f. The claimed e keeps its buy row, since a claim is not a
        // purchase.
        Assert.Equal("a d e f:songButtonAd b:songButtonAd b:buySong c:buySong e:buySong f:buySong", Order(SongList.myMusicContent));
        Assert.Equal("d a e f:buySong b:buySong", Order(SongList.homeContent));
        // Only c is missing, because it can neither be played free nor after an ad.
        Assert.Equal(new[] { a, b, d, e, f }, lists.missionSongs);
        Assert.Equal(new[] { a, d }, lists.freeSongs);
    }

    [Theory]
    [InlineData("Let It Go,X,Cheap Thrills,Believer", "Let It Go,Cheap Thrills,Believer,X")]
    // Each leader is moved in turn: a later move can push an earlier one from its place.
    [InlineData("X,Y,Believer,Cheap Thrills,Let It Go", "Let It Go,X,Cheap Thrills,Y,Believer")]
    [InlineData("X,Believer,Y,Let It Go,Cheap Thrills", "Let It Go,Cheap Thrills,X,Y,Believer")]
    [InlineData("X,Believer", "X,Believer")]
    public void The_first_play_list_moves_each_starter_song_in_turn_to_its_place_and_names_its_row(string chart, string expected)
    {
        // The moves run in chart order, to place 0 for Let It Go, 1 for Cheap Thrills and 2 for
        // Believer. With X,Believer,Y,Let It Go,Cheap Thrills, Believer goes to 2, then Let It Go
        // to 0 pushes it to 3, then Cheap Thrills to 1 pushes it to 4.
        var songs = chart.Split(',').Select((t, i) => Song(i, "t" + i, title: t)).ToList();
        var lists = new Model(songs).Lists(Profile(tutorialDone: false));

        var firstPlay = lists[SongList.FirstTimeGamePlay];
        Assert.Equal(expected, string.Join(",", firstPlay.Select(r => r.song.title)));
        // Only a starter song's row carries a name, its title; the other rows must have null.
        Assert.All(firstPlay, r => Assert.Equal(Model.TutorialLeaders.Contains(r.song.title) ? r.song.title : null, r.name));
        // The moves touch the rows alone: the song list beside them stays in chart order.
        Assert.Equal(songs, lists.firstPlaySongs);
        // The reward list keeps the chart's order.
        Assert.Equal(songs, lists[SongList.TutorialRewardContainer].Select(r => r.song));
    }

    [Fact]
    public void Only_the_first_records_up_to_the_song_count_are_listed()
    {
        var songs = Enumerable.Range(0, Model.SongCount + 3).Select(i => Song(i, "t" + i)).ToList();
        var lists = new Model(songs).Lists(Profile());
        Assert.Equal(Model.SongCount, lists[SongList.homeContent].Count);
        // Index equals chart position here, so this proves that the three records past the limit
        // are the ones dropped.
        Assert.DoesNotContain(lists[SongList.homeContent], r => r.song.index >= Model.SongCount);
    }

    [Theory]
    [InlineData(new string[0], "1712165764,1712311401")]
    [InlineData(new[] { "1712165764" }, "1712311401")]
    [InlineData(new[] { "1712165764", "1712311401" }, "")]
    public void The_shop_offers_the_bundles_not_bought(string[] bought, string offered)
    {
        Assert.Equal(offered, string.Join(",", Model.BundlesToOffer(Profile(bundles: bought)).Select(b => b.id)));
    }
}
