using Melodune.Game.Catalogue;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The row templates of the song lists. Children of a row by position: 0 picture, 1 title and artist,
/// 2 not-played marker, 3 action glyph, 4 stars (score rows) or price badge (buy rows), 5 and 6 best Rockstar
/// and Legend scores, 7 and 8 their captions, 9 the ad marker, 10 the bundles button of rows that offer it.
/// </summary>
internal static class SongRows
{
    public const float Width = 960, Height = 170;

    public enum Kind { Score, Buy, Ad }

    /// <summary>A template whose rows do <paramref name="tap"/> with their own <see cref="SongButton"/> when tapped.</summary>
    /// <param name="bundles">When set, the row also offers a small bundles button that does this.</param>
    public static Prefab Template(string name, Kind kind, Action<SongButton> tap, float width = Width, bool oneLine = false,
        Action<SongButton>? bundles = null) => new(name, parent =>
    {
        var row = Ui.Box(parent ?? throw new ArgumentNullException(nameof(parent)), name, Palette.Row, 30);
        row.rectTransform.sizeDelta = new Vector2(width, Height);
        var sb = row.gameObject.AddComponent<SongButton>();
        sb.wallet = RunState.Current.wallet.model;
        var t = row.transform;
        sb.songImage = Ui.Box(t, "Picture", Palette.CardRaised, 22).At(0, 0.5f, 95, 0, 140, 140);
        // The rating sits on the picture's top edge, so the row's own parts keep their places.
        Rating.Tag(sb.songImage.transform, () => sb.record, 0.5f, 1, 0, -4, 84, 36);
        var texts = Ui.Node(t, "Texts");
        ((RectTransform)texts.transform).Stretch();
        sb.titleTxt = Ui.Label(texts.transform, "Title", "", Palette.Body - 4, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 0.5f, 430, 30, 500, 52);
        sb.artistTxt = Ui.Label(texts.transform, "Artist", "", Palette.Small - 4, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 0.5f, 430, -16, 500, 36);
        // Drawn scaled down, a title can measure wider than its label and would wrap onto the artist.
        sb.titleTxt.wrap = sb.artistTxt.wrap = !oneLine;
        // One line each, cut with an ellipsis; beside a price badge they end short of it.
        sb.titleTxt.ellipsis = sb.artistTxt.ellipsis = true;
        if (kind != Kind.Score)
            foreach (var label in new[] { sb.titleTxt, sb.artistTxt })
            {
                var rt = label.rectTransform;
                rt.sizeDelta = new Vector2(TextWidthBesideBadge(width), rt.sizeDelta.Y);
                rt.anchoredPosition = new Vector2(TextLeft + TextWidthBesideBadge(width) / 2, rt.anchoredPosition.Y);
            }
        // A tag at the foot of the picture, clear of the title and of the price badge.
        var fresh = Ui.Box(t, "NotPlayed", Palette.SkyBottom.WithAlpha(0.85f), 12).At(0, 0.5f, 95, -52, 96, 34);
        Ui.Label(fresh.transform, "Caption", "NEW", Palette.Small - 12, Palette.Green, style: FontStyle.Bold).Fill();
        var action = Ui.Box(t, "Action", kind == Kind.Score ? Palette.Pink : Palette.CardRaised, 40).At(1, 0.5f, -80, 0, 80, 80);
        Ui.Label(action.transform, "Glyph", kind == Kind.Ad ? "\u25B6" : kind == Kind.Buy ? "\u25C6" : "\u25B6", 36,
            kind == Kind.Buy ? Palette.Cyan : Palette.TextMain).Fill();
        if (kind == Kind.Score) Stars(t);
        else sb.priceTxt = PriceBadge(t, kind == Kind.Ad);
        // The bests share a line under the artist, each after its caption, so they never cross a long title.
        Score(t, "RockstarScore", -620);
        Score(t, "LegendScore", -430);
        Caption(t, "RockstarCaption", "ROCKSTAR", -725, 110);
        Caption(t, "LegendCaption", "LEGEND", -520, 80);
        var ad = Ui.Box(t, "AdIcon", Palette.Gold, 14).At(0, 1, 150, -30, 70, 40);
        Ui.Label(ad.transform, "Caption", "AD", Palette.Small - 12, Palette.SkyBottom, style: FontStyle.Bold).Fill();
        ad.gameObject.SetActive(false);
        sb.adIcon = ad.gameObject;
        if (bundles is not null)
        {
            // Last, for the row finds its other parts by position. Shown only for a song that a bundle holds.
            var offer = Ui.Button(t, "BundlesBtn", "Bundles", Palette.Gold.WithAlpha(0.25f), () => bundles(sb), Palette.Small - 12, Palette.Gold, 18)
                .At(1, 0.5f, -230, -50, 170, 44);
            var shows = row.gameObject.AddComponent<BundlesOffer>();
            (shows.row, shows.button, shows.badge) = (sb, offer.gameObject, (RectTransform)sb.priceTxt!.transform.parent!);
        }
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        button.onClick.AddListener(() => tap(sb));
        return row.gameObject;
    });

    /// <summary>Where a row's title and artist start, right of the picture.</summary>
    private const float TextLeft = 180;

    /// <summary>Width of the title and artist of a row with a price badge: they end a gap short of the badge.</summary>
    private static float TextWidthBesideBadge(float rowWidth) => rowWidth - 230 - 170 / 2f - 20 - TextLeft;

    private static void Stars(Transform row)
    {
        var stars = Ui.Node(row, "Stars");
        ((RectTransform)stars.transform).At(1, 0.5f, -270, -58, 180, 44);
        stars.SetActive(false);
        for (int k = 0; k < 3; k++)
        {
            var slot = Ui.Label(stars.transform, "Slot" + k, "\u2606", 40, Palette.TextFaint).At(0, 0.5f, 30 + k * 60, 0, 56, 44);
            Ui.Label(slot.transform, "Star", "\u2605", 40, Palette.Gold).Fill().gameObject.SetActive(false);
        }
    }

    private static Text PriceBadge(Transform row, bool ad)
    {
        var badge = Ui.Box(row, "PriceBadge", ad ? Palette.Gold.WithAlpha(0.25f) : Palette.Cyan.WithAlpha(0.25f), 26).At(1, 0.5f, -230, 0, 170, 64);
        // Every price is in diamonds: the pill shows the mark before the number.
        Ui.Label(badge.transform, "Mark", "\u25C6", Palette.Small - 2, Palette.Cyan, style: FontStyle.Bold).At(0, 0.5f, 38, 0, 40, 64);
        return Ui.Label(badge.transform, "Price", "", Palette.Small - 4, Palette.TextMain, style: FontStyle.Bold).Fill(50, 0, 10, 0);
    }

    private static void Score(Transform row, string name, float x) =>
        Ui.Label(row, name, "0", Palette.Small - 6, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(1, 0.5f, x, -58, 100, 30).gameObject.SetActive(false);

    private static void Caption(Transform row, string name, string text, float x, float width) =>
        Ui.Label(row, name, text, Palette.Small - 12, Palette.TextSoft, TextAnchor.MiddleLeft).At(1, 0.5f, x, -58, width, 30).gameObject.SetActive(false);

    /// <summary>A bundle row: picture, name, its songs, what it gives and its buy button.</summary>
    public static Prefab Bundle(Action<BundleButton> buy) => new("BundleRow", parent =>
    {
        var row = Ui.Box(parent ?? throw new ArgumentNullException(nameof(parent)), "BundleRow", Palette.Card, 36);
        row.rectTransform.sizeDelta = new Vector2(Width, 420);
        var bb = row.gameObject.AddComponent<BundleButton>();
        bb.wallet = RunState.Current.wallet.model;
        var t = row.transform;
        bb.songImage = Ui.Box(t, "Picture", Palette.CardRaised, 26).At(0, 1, 150, -150, 220, 220);
        bb.bundleName = Ui.Label(t, "Name", "", Palette.Body, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 1, 560, -60, 520, 60).Cut();
        for (int k = 0; k < 4; k++)
        {
            var label = Ui.Label(t, "Track" + k, "", Palette.Small - 6, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 1, 560, -112 - k * 42, 520, 40).Cut();
            label.gameObject.SetActive(false);
            bb.tracks.Add(label);
        }
        // "N songs for" leads into the price button; the coins come with the bundle, so they sit apart under the picture.
        bb.description = Ui.Label(t, "Description", "", Palette.Small - 4, Palette.TextSoft, TextAnchor.MiddleRight).At(1, 0, -450, 60, 300, 50);
        bb.coinstxt = Ui.Label(t, "Coins", "", Palette.Small - 4, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 0, 220, 60, 240, 50);
        Ui.Label(bb.coinstxt.transform, "Plus", "+ \u25CF", Palette.Small - 4, Palette.Gold, TextAnchor.MiddleRight, FontStyle.Bold).At(0, 0.5f, -60, 0, 90, 50);
        bb.coinstxt.gameObject.SetActive(false);
        var buyBtn = Ui.Box(t, "BuyButton", Palette.Pink, 36).At(1, 0, -150, 60, 240, 84);
        Ui.Label(buyBtn.transform, "Mark", "\u25C6", Palette.Small - 6, Palette.TextMain, style: FontStyle.Bold).At(0, 0.5f, 34, 0, 40, 84);
        bb.pricetxt = Ui.Label(buyBtn.transform, "Price", "", Palette.Small - 4, Palette.TextMain, style: FontStyle.Bold).Fill(50, 0, 10, 0);
        var button = buyBtn.gameObject.AddComponent<Button>();
        button.targetGraphic = buyBtn;
        button.onClick.AddListener(() => buy(bb));
        bb.buyBtn = buyBtn.gameObject;
        var owned = Ui.Box(t, "Owned", Palette.Green.WithAlpha(0.2f), 36).At(1, 0, -150, 60, 240, 84);
        Ui.Label(owned.transform, "Caption", "\u2713 Owned", Palette.Small - 2, Palette.Green, style: FontStyle.Bold).Fill();
        owned.gameObject.SetActive(false);
        bb.ownedMark = owned.gameObject;
        return row.gameObject;
    });

    /// <summary>A row of the tutorial reward list.</summary>
    public static Prefab Reward(Action<TutorialSong> tap) => new("RewardSong", parent =>
    {
        var row = Ui.Box(parent ?? throw new ArgumentNullException(nameof(parent)), "RewardSong", Palette.Row, 26);
        row.rectTransform.sizeDelta = new Vector2(800, 130);
        var ts = row.gameObject.AddComponent<TutorialSong>();
        ts.songImg = Ui.Box(row.transform, "Picture", Palette.CardRaised, 20).At(0, 0.5f, 75, 0, 110, 110);
        ts.SongName = Ui.Label(row.transform, "Title", "", Palette.Small + 2, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 0.5f, 420, 0, 560, 56).Cut();
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        button.onClick.AddListener(() => tap(ts));
        return row.gameObject;
    });
}
