/*
 * Tests the first-play panel and the pop-ups that rows open, by invoking the buttons of the real
 * scene and reading panels, profile and sounds afterwards. A locked row's bundles button fills the
 * bundles' pop-up, a bundle's buy button opens the same display that songs use, and only that
 * display's own buy button spends diamonds. What was bought lives in the profile and decides which
 * bundles are offered next. Sounds are collected in the fixture, so tests that expect an exact
 * sequence clear them just before the click.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Session;
using Melodune.Game.Tests.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Catalogue;

/// <summary>The first-play panel and the rows' pop-up operations, on the real scene.</summary>
public sealed class SongRowTests
{
    private static database db => database.instance!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_launch_opens_on_the_first_play_list_whose_row_starts_the_tutorial_and_closes_it(bool tutorialDone)
    {
        using var f = new RewardsFixture(tutorialDone: tutorialDone);
        var panel = db.FirstTimeGamePlayParent!;
        // The panel is open exactly when the tutorial is not done. For a player who has finished
        // it there is nothing more to check.
        Assert.Equal(!tutorialDone, panel.activeInHierarchy);
        if (tutorialDone) return;
        Assert.False(ButtonManager.instance.Loading.activeSelf);

        var first = db.FirstTimeGamePlay!.GetChild(0).GetComponent<SongButton>()!;
        Assert.Equal("Let It Go", first.song!.title);
        // The row's own button is used, so the whole path from tap to chosen track is covered: the
        // panel closes, the track is set and the tap sounds.
        first.GetComponent<Button>()!.onClick.Invoke();
        f.Step();
        Assert.False(panel.activeSelf);
        Assert.Equal(first.song.track, ButtonManager.track);
        Assert.Equal("tap", f.sounds.Last());
    }

    [Fact]
    public void The_first_play_panel_goes_with_the_menu_when_a_song_starts_from_elsewhere()
    {
        using var f = new RewardsFixture(tutorialDone: false);
        // The home list lies behind the open panel, but its button can still be invoked from code.
        // Starting a song that way hides the menu, and the panel must not be left standing over
        // the run.
        db.homeContent!.GetChild(0).GetComponent<Button>()!.onClick.Invoke();
        f.Step();
        Assert.False(ButtonManager.instance.Home.activeSelf);
        Assert.False(db.FirstTimeGamePlayParent!.activeSelf);
    }

    [Fact]
    public void The_pop_up_of_a_row_opens_empty_after_a_tap()
    {
        using var f = new RewardsFixture();
        var bm = ButtonManager.instance;
        // Bare objects replace the scene's pop-up for this test. The content hangs under the
        // panel, as it does in the scene.
        bm.bundlePopPanel = new GameObject("bundlePopPanel");
        bm.bundlePopPanel.SetActive(false);
        bm.popUpContent = new GameObject("popUpContent", bm.bundlePopPanel.transform).transform;
        // A leftover child shows that opening clears the content; the count after the step must be
        // 0.
        new GameObject("Stale", bm.popUpContent);
        f.sounds.Clear();

        db.homeContent!.GetChild(0).GetComponent<SongButton>()!.OnClickPopUp();
        f.Step();
        Assert.True(bm.bundlePopPanel.activeSelf);
        Assert.Equal(0, bm.popUpContent.childCount);
        Assert.Equal(["tap"], f.sounds);
    }

    /// <summary>
    /// Takes the first paid row at home whose bundles button is active, so a song outside every
    /// bundle is passed over. It throws if there is none.
    /// </summary>
    private static Button BundlesButtonOfALockedRow() =>
        db.homeContent!.gameObject.GetComponentsInChildren<SongButton>().First(r => r.transform.Find("BundlesBtn") is { gameObject.activeSelf: true } && r.price > 0)
            .transform.Find("BundlesBtn")!.GetComponent<Button>()!;

    /// <summary>
    /// Children are not filtered: one without a BundleButton would come out as null and make the
    /// reading of its id fail. A leftover object in the pop-up is thus noticed.
    /// </summary>
    private static List<BundleButton> Offered() =>
        Enumerable.Range(0, ButtonManager.instance.popUpContent!.childCount)
            .Select(i => ButtonManager.instance.popUpContent!.GetChild(i).GetComponent<BundleButton>()!).ToList();

    [Fact]
    public void A_locked_rows_bundles_button_opens_the_scenes_pop_up_with_the_unbought_bundles_in_the_shops_order_and_closes_it()
    {
        using var f = new RewardsFixture();
        var bm = ButtonManager.instance;
        // The scene must bring its own pop-up, closed at first, with its content inside both the
        // panel and a scroll area.
        Assert.False(bm.bundlePopPanel!.activeSelf);
        Assert.True(bm.popUpContent!.IsChildOf(bm.bundlePopPanel.transform));
        Assert.NotNull(bm.popUpContent.GetComponentInParent<ScrollRect>());
        // Every row that sells a song of a bundle points to the bundles: home's paid rows, My Music's buy rows (not its ad rows).
        foreach (var (list, sells) in new (Transform, Func<SongButton, bool>)[] { (db.homeContent!, r => r.price > 0), (db.myMusicContent!, r => r.price > 0 && !r.isAd) })
            Assert.All(list.gameObject.GetComponentsInChildren<SongButton>(), r => Assert.Equal(sells(r) && database.IsSongInAnyBundle(r.song!.track),
                r.transform.Find("BundlesBtn") is { gameObject.activeSelf: true }));
        // Planted to prove that the content is cleared before the bundles are added.
        new GameObject("Stale", bm.popUpContent);
        f.sounds.Clear();

        BundlesButtonOfALockedRow().onClick.Invoke();
        f.Step();
        Assert.True(bm.bundlePopPanel.activeSelf);
        Assert.Equal(["1712311401", "1712165764"], Offered().Select(b => b.bundlesID));
        // The offers must match the shop's rows in name, price, tracks and order, so the two
        // places can't sell different things under one id.
        Assert.Equal(db.content!.gameObject.GetComponentsInChildren<BundleButton>(true).Select(b => (b.bundleName!.text, b.pricetxt!.text, string.Join(",", b.trackSSS))),
            Offered().Select(b => (b.bundleName!.text, b.pricetxt!.text, string.Join(",", b.trackSSS))));
        Assert.Equal(["tap"], f.sounds);

        // Opened again, it holds each bundle once.
        BundlesButtonOfALockedRow().onClick.Invoke();
        f.Step();
        // If opening only added rows, the second time would give 4 instead of 2.
        Assert.Equal(2, Offered().Count);

        bm.bundlePopPanel.transform.Find("Card/Close")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(bm.bundlePopPanel.activeSelf);
        Assert.Equal("tap", f.sounds.Last());
    }

    /// <summary>
    /// Finds inactive buttons too, so a button can be fetched whatever the state of the display.
    /// Two buttons of the same name would throw.
    /// </summary>
    private static Button DisplayButton(string name) =>
        ButtonManager.instance.browserPopPanel!.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == name);

    [Fact]
    public void A_bundles_buy_button_asks_buy_or_close_as_a_song_does_and_a_bought_bundle_says_owned()
    {
        using var f = new RewardsFixture();
        var bm = ButtonManager.instance;
        f.profile.diamonds = 50;
        f.profile.coins = 10;
        var row = db.content!.gameObject.GetComponentsInChildren<BundleButton>(true).Single(b => b.bundlesID == "1712165764");
        f.sounds.Clear();
        row.buyBtn!.GetComponent<Button>()!.onClick.Invoke();
        f.Step();
        // The first click only asks: the pop-up names the bundle, what it gives and its price.
        Assert.True(bm.browserPopPanel!.activeSelf);
        Assert.Equal(["tap"], f.sounds);
        Assert.Equal((50, 10), (f.profile.diamonds, f.profile.coins));
        Assert.False(f.profile.purchasedBundles.ContainsKey("1712165764"));
        Assert.Equal(row.bundleName!.text, bm.individualDisplay!.songName!.text);
        // A bundle has no artist, so that line of the shared display says what the bundle
        // contains.
        Assert.Equal("4 songs + 100 coins", bm.individualDisplay.artistName!.text);
        Assert.Equal("40 Diamonds", bm.individualDisplay.priceTxt!.text);

        DisplayButton("Close").onClick.Invoke();
        f.Step();
        Assert.False(bm.browserPopPanel.activeSelf);
        // Closing is a refusal: neither diamonds nor coins may have moved since the start.
        Assert.Equal((50, 10), (f.profile.diamonds, f.profile.coins));

        // No step lies between asking and confirming, so the first click must have prepared the
        // display for this bundle by the time it returns.
        row.buyBtn.GetComponent<Button>()!.onClick.Invoke();
        DisplayButton("buyBtn").onClick.Invoke();
        f.Step();
        Assert.False(bm.browserPopPanel.activeSelf);
        // Only now is the price taken and the gift added: 50 - 40 = 10 diamonds and 10 + 100 = 110
        // coins.
        Assert.Equal((10, 110), (f.profile.diamonds, f.profile.coins));
        Assert.True(f.profile.purchasedBundles["1712165764"]);
        Assert.All(database.BundleTracks1, t => Assert.True(f.profile.purchasedSongs[t]));
        Assert.Contains("purchase", f.sounds);
        // On a bought bundle the owned mark takes the place of the buy button and the description.
        Assert.False(row.buyBtn.activeSelf);
        Assert.False(row.description!.gameObject.activeSelf);
        Assert.True(row.ownedMark!.activeSelf);
        Assert.Contains("Owned", row.ownedMark.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void A_bundle_short_of_diamonds_opens_the_buy_options_over_its_pop_up_and_buys_nothing()
    {
        using var f = new RewardsFixture();
        var bm = ButtonManager.instance;
        // One diamond short of the price of 40, the closest case that must still be refused.
        f.profile.diamonds = 39;
        var row = db.content!.gameObject.GetComponentsInChildren<BundleButton>(true).Single(b => b.bundlesID == "1712165764");
        row.buyBtn!.GetComponent<Button>()!.onClick.Invoke();
        DisplayButton("buyBtn").onClick.Invoke();
        f.Step();
        Assert.True(bm.buyOptPanel!.activeSelf);
        // Among siblings the later one is drawn on top, so a lower index would hide the buy
        // options behind the display that led to them.
        Assert.True(bm.buyOptPanel.transform.GetSiblingIndex() > bm.browserPopPanel!.transform.GetSiblingIndex());
        Assert.Equal("refusal", f.sounds.Last());
        Assert.Equal(39, f.profile.diamonds);
        Assert.False(f.profile.purchasedBundles.ContainsKey("1712165764"));
        Assert.True(row.buyBtn.activeSelf);
    }

    [Fact]
    public void A_bundle_bought_from_the_pop_up_is_bought_once_as_from_the_shop_and_is_not_offered_again()
    {
        using var f = new RewardsFixture();
        var bm = ButtonManager.instance;
        f.profile.diamonds = 50;
        f.profile.coins = 10;
        BundlesButtonOfALockedRow().onClick.Invoke();
        f.Step();
        // The row kept here is the pop-up's copy and not the shop's, yet buying through it must
        // have the same effect on the profile and also hide its own buy button.
        var row = Offered().Single(b => b.bundlesID == "1712165764");
        row.buyBtn!.GetComponent<Button>()!.onClick.Invoke();
        f.Step();
        // The confirmation lies over the bundles' pop-up.
        Assert.True(bm.browserPopPanel!.transform.GetSiblingIndex() > bm.bundlePopPanel!.transform.GetSiblingIndex());
        DisplayButton("buyBtn").onClick.Invoke();
        f.Step();
        Assert.Equal((10, 110), (f.profile.diamonds, f.profile.coins));
        Assert.True(f.profile.purchasedBundles["1712165764"]);
        Assert.All(database.BundleTracks1, t => Assert.True(f.profile.purchasedSongs[t]));
        Assert.False(row.buyBtn.activeSelf);
        Assert.Contains("purchase", f.sounds);
        // A second tap on the same row, or on the shop's row, buys nothing more.
        row.OnClickButton();
        db.content!.gameObject.GetComponentsInChildren<BundleButton>(true).Single(b => b.bundlesID == "1712165764").OnClickButton();
        f.Step();
        Assert.Equal((10, 110), (f.profile.diamonds, f.profile.coins));

        // Opening the pop-up again fills it from the profile as it is now, so only the other
        // bundle remains.
        BundlesButtonOfALockedRow().onClick.Invoke();
        f.Step();
        Assert.Equal(["1712311401"], Offered().Select(b => b.bundlesID));
    }

    [Fact]
    public void Each_picture_is_read_once_and_shared_by_every_row_of_its_song_across_rebuilds()
    {
        // With the tutorial not done the first-play list has rows too, so it takes part in the
        // comparison below.
        using var f = new RewardsFixture(tutorialDone: false);
        for (int i = 0; i < 3; i++)
        {
            database.done = true;
            f.Step();
        }
        var catalogue = RunState.Current.catalogue;
        Assert.NotEmpty(catalogue.pictureReads);
        // The count is kept per picture over the start and three rebuilds, so a rebuild that read
        // a picture again would give more than 1.
        Assert.All(catalogue.pictureReads, p => Assert.Equal(1, p.Value));
        var lists = new[] { db.homeContent!, db.myMusicContent!, db.browseSoloContent!, db.LockSongContent!, db.LockSong1DayContent!, db.FirstTimeGamePlay! };
        var rows = lists.SelectMany(l => l.gameObject.GetComponentsInChildren<SongButton>(true)).ToList();
        // Compares references: the rows must share the one sprite held by the catalogue, not hold
        // equal copies.
        Assert.All(rows, r => Assert.Same(catalogue.pictures[r.song!.track], r.songSprite));
        // Makes sure that sharing was really put to the test: at least one song must stand in
        // three or more rows.
        Assert.Contains(rows.GroupBy(r => r.song!.track), g => g.Count() >= 3);
    }
}
