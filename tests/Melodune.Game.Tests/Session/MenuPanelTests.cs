/*
 * Exercises the menu operations of ButtonManager and the small components on its panels, inside
 * the real scene. The Menus helper wraps a fixture and records the sounds played, so a test can
 * call an operation or a button and then compare panels, tap sounds and logged events. Two
 * theories reach the operations by name through reflection. The remaining tests cover links,
 * scrolling, the tutorial hint and the no-video notice.
 */
using System.Numerics;
using Melodune.Game.Catalogue;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

/// <summary>The panel router, the site links and the small menu components, on the real scene.</summary>
public sealed class MenuPanelTests
{
    /// <summary>
    /// Owns the fixture and disposes it with itself. Sounds are recorded only from the end of the
    /// fixture's construction, so whatever played while the scene was built does not count towards
    /// the taps.
    /// </summary>
    private sealed class Menus : IDisposable
    {
        public readonly GameplayFixture f = new();
        public readonly List<string> sounds = new();

        public Menus() => f.host.engine.Audio.played += clip => sounds.Add(clip.name);

        public ButtonManager bm => f.bm;
        /// <summary>
        /// Builds a new list on each read, so a count taken before an operation stays fixed and can
        /// be used to skip the older events.
        /// </summary>
        public List<string> events => f.Events().ToList();
        public int taps => sounds.Count(s => s == "tap");

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Counts how often its object is shown and hidden, which the final active state alone cannot
    /// tell.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int enables, disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void Opening_the_browser_while_my_music_and_the_store_are_open_leaves_only_the_browser_laid_out_anew()
    {
        using var m = new Menus();
        // These panels are switched on directly, past the router, so the single tap counted below
        // comes from openBrowsePanel alone.
        m.bm.Recent!.SetActive(true);
        m.bm.Store.SetActive(true);
        var counter = m.bm.Browse!.AddComponent<EnableCounter>();
        m.bm.openBrowsePanel();
        Assert.Equal((true, false, false), (m.bm.Browse.activeSelf, m.bm.Recent.activeSelf, m.bm.Store.activeSelf));
        Assert.Equal(1, m.taps);
        Assert.Contains("browse_clicked", m.events);
        m.f.Step(2);
        // Hidden and shown again once, at the end of the frame it was opened in.
        Assert.Equal((2, 1), (counter.enables, counter.disables));
        Assert.True(m.bm.Browse.activeSelf);
    }

    /// <summary>
    /// Each row holds the method name, the panel field, whether the panel ends up shown, and the
    /// event expected, or null for none. The names are plain strings, so renaming a member of
    /// ButtonManager breaks these rows only when the tests run.
    /// </summary>
    public static TheoryData<string, string, bool, string?> PanelOperations => new()
    {
        { "openSettingPanel", "Settings", true, "settings_clicked" },
        { "closeSettingPanel", "Settings", false, null },
        { "openBrowsePanel", "Browse", true, "browse_clicked" },
        { "closeBrowsePanel", "Browse", false, null },
        { "openRecentPanel", "Recent", true, "mymusic_clicked" },
        { "closeRecentPanel", "Recent", false, null },
        { "openStorePanel", "Store", true, null },
        { "closeStorePanel", "Store", false, null },
        { "openThemePanel", "Theme", true, "design_clicked" },
        { "closeThemePanel", "Theme", false, null },
        { "openProfile", "Profile", true, "profile_clicked" },
        { "closeProfile", "Profile", false, null },
        { "openLogin", "Login", true, null },
        { "closeLogin", "Login", false, null },
        { "closeBrowserPopUp", "browserPopPanel", false, null },
        { "closePopUp", "bundlePopPanel", false, null },
    };

    [Theory]
    [MemberData(nameof(PanelOperations))]
    public void A_panel_operation_taps_once_shows_or_hides_its_panel_and_logs_its_click(string operation, string panel, bool shown, string? analyticsEvent)
    {
        using var m = new Menus();
        // GetField without flags finds public fields only, so a panel listed above must stay
        // public.
        var go = (GameObject)typeof(ButtonManager).GetField(panel)!.GetValue(m.bm)!;
        // Starts from the opposite state, so an operation that did nothing would fail.
        go.SetActive(!shown);
        int before = m.events.Count;
        typeof(ButtonManager).GetMethod(operation)!.Invoke(m.bm, null);
        Assert.Equal(shown, go.activeSelf);
        Assert.Equal(1, m.taps);
        // Compares the whole list of new events, so an extra event fails as well as a missing one;
        // a null event means the list must be empty.
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], m.events.Skip(before));
    }

    /// <summary>
    /// These operations neither play a tap nor open a panel: even StoreClicked leaves the store
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("StoreClicked", "store_clicked")]
    [InlineData("CoinsClicked", "coins_clicked")]
    [InlineData("DiamondsClicked", "diamonds_clicked")]
    [InlineData("PopupStoreClicked", "popup_click_store")]
    [InlineData("PopupCloseClicked", "popup_click_close")]
    public void A_click_operation_only_logs_its_event(string operation, string analyticsEvent)
    {
        using var m = new Menus();
        int before = m.events.Count;
        typeof(ButtonManager).GetMethod(operation)!.Invoke(m.bm, null);
        Assert.Equal([analyticsEvent], m.events.Skip(before));
        Assert.Equal(0, m.taps);
        Assert.False(m.bm.Store.activeSelf);
    }

    [Fact]
    public void The_buy_options_open_without_a_tap_and_their_store_button_logs_and_opens_the_store()
    {
        using var m = new Menus();
        m.bm.openBuyOptions();
        Assert.True(m.bm.buyOptPanel!.activeSelf);
        Assert.Equal(0, m.taps);
        // One click must close the options, log the popup event and open the store, yet tap only
        // once in all.
        m.f.ButtonNamed(m.bm.buyOptPanel, "OpenStore").onClick.Invoke();
        Assert.Equal((false, true), (m.bm.buyOptPanel.activeSelf, m.bm.Store.activeSelf));
        Assert.Contains("popup_click_store", m.events);
        Assert.Equal(1, m.taps);
    }

    [Fact]
    public void The_site_links_open_the_addresses_of_the_settings()
    {
        using var m = new Menus();
        // The list is fetched before the clicks and read after them, so it has to be the engine's
        // live list and not a snapshot.
        var opened = m.f.host.engine.App.openedUrls;
        m.f.ButtonNamed(m.bm.Settings, "PrivacyPolicy").onClick.Invoke();
        m.f.ButtonNamed(m.bm.Settings, "TermsOfUse").onClick.Invoke();
        m.f.ButtonNamed(m.bm.Settings, "RateUs").onClick.Invoke();
        Assert.Equal(3, opened.Count);
        Assert.EndsWith("/privacy-policy", opened[0]);
        Assert.EndsWith("/terms-and-conditions", opened[1]);
        Assert.Equal(SiteSettings.storePageUrl, opened[2]);
        // Only these two names are filtered out and compared, in order of logging; other events do
        // not affect the result.
        Assert.Equal(["Privacy_policy_clicked", "Rate_us_clicked"], m.events.Where(e => e is "Privacy_policy_clicked" or "Rate_us_clicked"));
    }

    [Fact]
    public void Rate_us_without_a_store_address_warns_and_opens_nothing()
    {
        using var m = new Menus();
        SiteSettings.storePageUrl = "";
        // The click is logged even though no page can be opened.
        m.bm.OpenRateUs();
        Assert.Empty(m.f.host.engine.App.openedUrls);
        Assert.Contains("Unable to open store page: Unsupported platform", m.f.Log(LogLevel.Warning));
        Assert.Contains("Rate_us_clicked", m.events);
    }

    [Fact]
    public void The_home_background_follows_the_list_at_half_its_pace()
    {
        using var m = new Menus();
        var theme = ChangeTheme.instance!;
        var pattern = (RectTransform)theme.BG!.transform.Find("Pattern")!;
        var list = m.bm.Home.GetComponentInChildren<ScrollRect>()!;
        // Waits until the list can scroll more than 400 units, so that a move of 200 is not cut
        // short at its end.
        m.f.StepUntil(() => list.scrollRange.Y > 400, 5);
        // 2.5 notches of 80 units: the list moves 200 up.
        list.OnScroll(new Vector2(0, -2.5f));
        m.f.Step();
        Assert.Equal(200, list.content!.anchoredPosition.Y, 3);
        // The pattern moves by the list's offset times its scroll speed: 200 × 0.5 = 100.
        Assert.Equal(100, pattern.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, pattern.gameObject.GetComponent<Melodune.Game.Play.ParallaxScroll>()!.scrollSpeed);
    }

    [Fact]
    public void The_loading_panel_shows_its_tutorial_hint_only_until_the_tutorial_is_played_each_time_it_opens()
    {
        using var m = new Menus();
        var hint = m.bm.Loading.GetComponent<LoadingPanal>()!.Tutorial!;
        m.bm.Loading.SetActive(true);
        Assert.False(hint.activeSelf);
        m.bm.Loading.SetActive(false);
        // The key is removed while the panel is closed, so the hint can only change if the
        // component reads the preference again on opening.
        PlayerPrefs.DeleteKey("TutorialShown");
        m.bm.Loading.SetActive(true);
        Assert.True(hint.activeSelf);
    }

    [Fact]
    public void The_no_video_notice_closes_itself_after_3_seconds_of_game_time_each_time_it_shows()
    {
        using var m = new Menus();
        var notice = m.bm.noAdsPopUp!;
        // The second round shows that the timer starts afresh: at 2.9 s the notice is still up, at
        // 3.1 s it is gone.
        for (int shown = 0; shown < 2; shown++)
        {
            m.bm.ShowNoAdsPopUp();
            m.f.StepSeconds(2.9);
            Assert.True(notice.activeSelf);
            m.f.StepSeconds(0.2);
            Assert.False(notice.activeSelf);
        }
    }

    [Fact]
    public void Asking_for_a_video_when_none_is_ready_shows_the_notice_from_an_ad_row_and_from_the_store()
    {
        // The fill rate is set to zero before the scene is built, so no video is ready at any
        // point in the test.
        using var f = new GameplayFixture(beforeScene: () => RunState.Current.ads.settings.fillRate = 0);
        // Looks the row up anew on each call, because the list is filled while frames run. It
        // gives null until the database and its content exist, and it also searches inactive rows.
        SongButton? AdRow() => database.instance?.myMusicContent?.gameObject.GetComponentsInChildren<SongButton>(true).FirstOrDefault(r => r.isAd);
        Assert.True(f.StepUntil(() => AdRow() is not null, 10));
        var notice = f.bm.noAdsPopUp!;
        AdRow()!.OnClickPurchaseButton();
        Assert.True(notice.activeSelf);
        // The notice is closed in between, otherwise the last check would pass on the one left by
        // the ad row.
        notice.GetComponent<NoAdsPopUP>()!.TurnOffPopUP();
        Melodune.Game.Progression.CoinsManager.instance.adReward();
        Assert.True(notice.activeSelf);
    }

    [Fact]
    public void View_all_opens_my_music_over_the_shop()
    {
        using var m = new Menus();
        // The shop is opened first, so the test also proves that it is closed again.
        m.bm.Browse!.SetActive(true);
        m.f.ButtonNamed(m.bm.Home, "ViewAllSongs").onClick.Invoke();
        Assert.Equal((true, false), (m.bm.Recent!.activeSelf, m.bm.Browse.activeSelf));
        Assert.Contains("mymusic_clicked", m.events);
    }
}
