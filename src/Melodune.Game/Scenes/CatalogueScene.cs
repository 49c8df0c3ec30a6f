using Melodune.Game.Catalogue;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The catalogue manager's lists: My Music, the song browser with its bundles, the first-play list,
/// the buy-options panel and the single-song display; the home list and the unlock panels come in from their own panels.
/// </summary>
internal static class CatalogueScene
{
    public sealed record Lists(Transform homeContent, Transform LockSongContent, Transform LockSong1DayContent, Transform TutorialRewardContainer);

    public static database Build(Transform canvas, ButtonManager bm, GameManager gm, ReadData chart, database db, Lists lists)
    {
        db.RD = chart;
        db.homeContent = lists.homeContent;
        db.LockSongContent = lists.LockSongContent;
        db.LockSong1DayContent = lists.LockSong1DayContent;
        db.TutorialRewardContainer = lists.TutorialRewardContainer;
        db.Loading = bm.Loading;
        // The lists wait for the player's profile; with no account service at all there is none to wait for.
        db.signedIn = () => GoogleLogin.instance is not { } login || login.signIn || login.auth is null;
        // The unlock panels show their rows at 0.6 scale, and the layout places rows unscaled: each row keeps its
        // own (wider) width and stands as close as its scaled height.
        foreach (var list in new[] { lists.LockSongContent, lists.LockSong1DayContent })
            if (list.GetComponent<VerticalLayoutGroup>() is { } group)
            {
                group.childForceExpandWidth = false;
                group.childAlignment = TextAnchor.UpperCenter;
                group.spacing -= SongRows.Height * (1 - database.PanelRowScale);
            }

        new GameObject("Search").AddComponent<Search>();
        var (recent, myMusic) = ListPanel(canvas, "Recent", "My Music", gm, searchField: true);
        bm.Recent = recent;
        db.myMusicContent = myMusic;
        var heading = Ui.Label(myMusic, "myMusicHeading", "Your songs", Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft, FontStyle.Bold);
        heading.rectTransform.sizeDelta = new Vector2(SongRows.Width, 60);
        db.myMusicHeading = heading.gameObject;
        var search = recent.AddComponent<MyMusic>();
        search.musicContent = myMusic;
        search.scrollRect = myMusic.parent!.GetComponent<ScrollRect>();
        search.searchInput = recent.GetComponentInChildren<InputField>(true);
        search.searchInput?.onValueChanged.AddListener(search.SearchSongs);
        SortChips(recent.transform, search, gm);

        var (browse, browseList) = ListPanel(canvas, "Browse", "Song shop", gm);
        bm.Browse = browse;
        Rebind(recent, bm.closeRecentPanel);
        Rebind(browse, bm.closeBrowsePanel);
        Section(browseList, "BundlesHeading", "Bundles");
        db.content = Stack(browseList, "content");
        Section(browseList, "SongsHeading", "Songs");
        db.browseSoloContent = Stack(browseList, "browseSoloContent");
        db.toBuyContent = Stack(browseList, "toBuyContent");
        db.freeSongContent = Stack(browseList, "freeSongContent");

        var (firstPlay, firstPlayList) = ListPanel(canvas, "FirstTimeGamePlayParent", "Pick your first song", gm);
        // A first launch opens on the songs the tutorial can be played with.
        firstPlay.SetActive(PlayerPrefs.GetInt(database.TutorialShownKey, 0) != 1);
        bm.Home.AddComponent<ClosesWithPanel>().overlay = firstPlay;
        db.FirstTimeGamePlayParent = firstPlay;
        db.FirstTimeGamePlay = firstPlayList;
        bm.closeButtons.Add((firstPlay, BackButton(firstPlay)));

        (bm.browserPopPanel, bm.individualDisplay) = SongDisplay(canvas, gm);
        bm.buyOptPanel = BuyOptions(canvas, bm, gm);

        db.songButton = SongRows.Template("SongBtn", SongRows.Kind.Score, sb => sb.OnClickButton());
        db.songButtonHome = SongRows.Template("SongBtnHome", SongRows.Kind.Score, sb => sb.OnClickButton());
        db.songButtonAd = SongRows.Template("AdSong", SongRows.Kind.Ad, sb => sb.OnClickPurchaseButton());
        bm.bundlePopPanel = BundlePopUp(canvas, bm);
        // A bundle of the pop-up opens the single-song pop-up to confirm, so that one lies over the bundles.
        bm.bundlePopPanel.transform.SetSiblingIndex(bm.browserPopPanel!.transform.GetSiblingIndex());
        // A locked song's row points to the bundles still for sale, filled in once the pop-up has emptied its list.
        db.buySong = SongRows.Template("BuySong", SongRows.Kind.Buy, sb => sb.OnClickPurchaseButton(), bundles: sb =>
        {
            sb.OnClickPopUp();
            db.OfferBundles(bm.popUpContent!);
        });
        db.soloSong = SongRows.Template("SoloSong", SongRows.Kind.Buy, sb =>
        {
            gm.TapSound();
            sb.OpenIndividualSongDisplay();
        });
        db.songButtonTutorial = SongRows.Template("TutorialSongBtn", SongRows.Kind.Score, sb =>
        {
            sb.OnClickButton();
            sb.TurnOffTutParent();
        });
        db.LockSong = SongRows.Template("LockSong", SongRows.Kind.Buy, sb => sb.UnlockSong(), width: 880 / database.PanelRowScale, oneLine: true);
        db.LockSong1Day = SongRows.Template("LockSong1Day", SongRows.Kind.Buy, sb => sb.UnlockSong1Day(), width: 880 / database.PanelRowScale, oneLine: true);
        // A song taken from the tutorial reward list starts as its home row would start it.
        db.songButtonReward = SongRows.Reward(ts =>
        {
            bm.TutorialRewadPanal.SetActive(false);
            lists.homeContent.gameObject.GetComponentsInChildren<SongButton>().FirstOrDefault(r => r.song?.track == ts.track)?.OnClickButton();
        });
        db.bbb = SongRows.Bundle(bb =>
        {
            gm.TapSound();
            bb.OpenBundleDisplay();
        });

        ListKeys(db, bm);

        // The list panels lie just over the home panel, under the song's panels that a row opens.
        int above = bm.Home.transform.GetSiblingIndex() + 1;
        foreach (var panel in new[] { firstPlay, browse, recent }) panel.transform.SetSiblingIndex(above);
        return db;
    }

    /// <summary>A full-screen menu panel with a back button, a heading and one scrolling list.</summary>
    private static (GameObject panel, Transform list) ListPanel(Transform canvas, string name, string heading, GameManager gm, bool searchField = false)
    {
        var panel = Ui.Group(canvas, name, active: false);
        panel.AddComponent<OpaqueBackdrop>();
        Ui.Gradient(panel.transform, "Background", Palette.SkyTop, Palette.SkyBottom);
        Ui.Button(panel.transform, "Back", "\u25C0", Palette.CardRaised, () =>
        {
            gm.TapSound();
            panel.SetActive(false);
        }, 56, radius: 50).At(0, 1, 100, -110, 100, 100);
        Ui.Label(panel.transform, "Heading", heading, Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -110, 700, 90);
        if (searchField)
            UIBuilder.InputField(panel.transform, "searchInput", "Search songs or artists", new Vector2(960, 110)).At(0.5f, 1, 0, -250, 960, 110);
        var list = UIBuilder.ScrollList(panel.transform, "List", new Vector2(960, 1600), spacing: 18);
        list.Fill(60, 40, 60, searchField ? 420 : 220);
        return (panel, list.content!);
    }

    /// <summary>↑, ↓ and Enter over the rows of every song list, with a ring round the focused row.</summary>
    private static void ListKeys(database db, ButtonManager bm)
    {
        var focus = new GameObject("ListFocus").AddComponent<ListFocus>();
        foreach (var content in new[] { db.homeContent, db.myMusicContent, db.browseSoloContent, db.LockSongContent, db.LockSong1DayContent,
                     db.FirstTimeGamePlay, db.TutorialRewardContainer, bm.popUpContent })
        {
            var scroll = content;
            while (scroll is not null && scroll.GetComponent<ScrollRect>() is null) scroll = scroll.parent;
            if (scroll?.GetComponent<ScrollRect>() is { } s && !focus.lists.Contains(s))
            {
                s.arrowKeysMoveFocus = true;
                focus.lists.Add(s);
            }
        }
        focus.makeRing = () =>
        {
            var ring = new GameObject("FocusRing", null, ui: true);
            ((RectTransform)ring.transform).Stretch();
            Ui.Box(ring.transform, "Glow", Palette.Gold.WithAlpha(0.14f), 30).Fill().raycastTarget = false;
            // Four edges, each a thin bar along one side of the row, whatever its size.
            foreach (var (min, max, offMin, offMax) in new[]
            {
                (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -6), Vector2.Zero),
                (new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 6)),
                (new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(6, 0)),
                (new Vector2(1, 0), new Vector2(1, 1), new Vector2(-6, 0), Vector2.Zero),
            })
            {
                var box = Ui.Box(ring.transform, "Edge", Palette.Gold);
                box.raycastTarget = false;
                var edge = box.rectTransform;
                (edge.anchorMin, edge.anchorMax, edge.offsetMin, edge.offsetMax) = (min, max, offMin, offMax);
            }
            return ring;
        };
    }

    /// <summary>The orders My Music can be put in, under its search field; the chosen one lit.</summary>
    private static void SortChips(Transform panel, MyMusic music, GameManager gm)
    {
        var chips = new List<(Models.MusicSort sort, Image fill)>();
        var orders = Enum.GetValues<Models.MusicSort>();
        const float width = 180, gap = 12;
        for (int i = 0; i < orders.Length; i++)
        {
            var sort = orders[i];
            string caption = char.ToUpperInvariant(sort.ToString()[0]) + sort.ToString()[1..];
            var chip = Ui.Button(panel, "Sort" + caption, caption, Palette.CardRaised, () =>
            {
                gm.TapSound();
                music.SortBy(sort);
            }, Palette.Small - 6, radius: 30).At(0.5f, 1, (i - (orders.Length - 1) / 2f) * (width + gap), -362, width, 64);
            chips.Add((sort, (Image)chip.targetGraphic!));
        }
        music.showSort = chosen =>
        {
            foreach (var (sort, fill) in chips) fill.color = sort == chosen ? Palette.Pink : Palette.CardRaised;
        };
    }

    // The back button of a panel the router knows closes it through the router.
    private static void Rebind(GameObject panel, Action close)
    {
        var back = BackButton(panel);
        back.onClick.RemoveAllListeners();
        back.onClick.AddListener(close);
    }

    private static Button BackButton(GameObject listPanel) => listPanel.transform.Find("Back")!.GetComponent<Button>()!;

    private static void Section(Transform list, string name, string text) =>
        Ui.Label(list, name, text, Palette.Body, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).rectTransform.sizeDelta = new Vector2(SongRows.Width, 70);

    private static Transform Stack(Transform list, string name)
    {
        var node = Ui.Node(list, name);
        var group = node.AddComponent<VerticalLayoutGroup>();
        group.spacing = 18;
        group.childForceExpandWidth = true;
        node.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return node.transform;
    }

    /// <summary>The single-song pop-up of the shop: the song's picture, name, artist and its buy button.</summary>
    private static (GameObject panel, IndividualDisplay display) SongDisplay(Transform canvas, GameManager gm)
    {
        var (panel, card) = RewardCards.Popup(canvas, "browserPopPanel", 900, 1150);
        var display = panel.AddComponent<IndividualDisplay>();
        display.songImage = Ui.Box(card, "songImage", Palette.CardRaised, 36).At(0.5f, 1, 0, -260, 380, 380);
        display.songName = Ui.Label(card, "songName", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -520, 820, 80).Cut();
        display.artistName = Ui.Label(card, "artistName", "", Palette.Body - 6, Palette.TextSoft).At(0.5f, 1, 0, -590, 820, 56);
        display.priceTxt = Ui.Label(card, "priceTxt", "", Palette.Body, Palette.Cyan, style: FontStyle.Bold).At(0.5f, 1, 0, -670, 820, 64);
        // What the song asks of the player, as its row says: the rating of the run the row starts, and its length.
        Rating.Tag(card, () => display.record, 0.5f, 1, -150, -755, 100, 48, size: Palette.Small - 6).gameObject.name = "Difficulty";
        var facts = Ui.Label(card, "Facts", "", Palette.Small - 4, Palette.TextSoft, TextAnchor.MiddleLeft).At(0.5f, 1, 110, -755, 400, 48);
        panel.AddComponent<PopUpFacts>().Set(display, facts);
        var buy = Ui.Button(card, "buyBtn", "Buy", Palette.Pink, () => { }, Palette.Body + 4).At(0.5f, 0, 0, 260, 560, 130);
        display.buyBtn = buy;
        display.buy = buy.gameObject;
        display.buyTxt = buy.GetComponentInChildren<Text>();
        Ui.Button(card, "Close", "Close", Palette.CardRaised, () =>
        {
            gm.TapSound();
            panel.SetActive(false);
        }).At(0.5f, 0, 0, 100, 460, 100);
        return (panel, display);
    }

    /// <summary>The bundles still for sale, over whatever list the player opened it from.</summary>
    private static GameObject BundlePopUp(Transform canvas, ButtonManager bm)
    {
        var (panel, card) = RewardCards.Popup(canvas, "bundlePopPanel", 1040, 1560);
        Ui.Label(card, "Heading", "Bundles", Palette.Heading - 4, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -90, 960, 90);
        Ui.Label(card, "Body", "More songs for fewer diamonds, with coins on top.", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -165, 960, 50);
        var list = UIBuilder.ScrollList(card, "List", new Vector2(960, 1100), spacing: 18);
        list.Fill(40, 180, 40, 220);
        bm.popUpContent = list.content;
        Ui.Button(card, "Close", "Close", Palette.CardRaised, bm.closePopUp).At(0.5f, 0, 0, 95, 500, 105);
        return panel;
    }

    /// <summary>Offered when a purchase lacks diamonds: the way to the store.</summary>
    private static GameObject BuyOptions(Transform canvas, ButtonManager bm, GameManager gm)
    {
        var (panel, card) = RewardCards.Titled(canvas, "buyOptPanel", 900, 800, "Not enough diamonds", "Get more diamonds in the store.", gm.TapSound);
        Ui.Label(card, "Diamond", "\u25C6", 180, Palette.Cyan).At(0.5f, 0.5f, 0, 60, 300, 220);
        Ui.Button(card, "OpenStore", "Open the store", Palette.Pink, () =>
        {
            bm.PopupStoreClicked();
            panel.SetActive(false);
            bm.openStorePanel();
        }, Palette.Body).At(0.5f, 0, 0, 240, 600, 120);
        var close = RewardCards.CardButton(panel);
        close.onClick.AddListener(bm.PopupCloseClicked);
        bm.closeButtons.Add((panel, close));
        return panel;
    }
}
