/*
 * Builds the house ads' widgets once, in the constructor, as two sibling groups under one canvas:
 * the banner strip and the full-window card. Both groups start inactive, and nothing here switches
 * them on, so the owner fills one with ShowCreative and then activates its group. Button presses
 * go straight to the three callbacks given at construction; this class keeps no timing or ad
 * state.
 */
using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Ads;

/// <summary>
/// What the house ads look like: a full-window card promoting one song (picture, title, artist, a button that
/// opens it, a countdown and a close control) and a strip at the top for the banner. Drawn on a canvas of its
/// own above every panel of the game.
/// </summary>
internal sealed class HouseAdViews
{
    public const float BannerHeight = 160;

    /// <summary>
    /// The references are fixed after construction, but the objects behind them are meant to be
    /// changed from outside: countdown, for one, starts empty and is not written again here.
    /// </summary>
    public readonly GameObject canvas;
    public readonly GameObject fullscreen, banner;
    public readonly Image picture, bannerPicture, bannerBackground;
    public readonly Text title, artist, countdown, badge, bannerTitle, bannerArtist;
    public readonly Button close, play, bannerPlay;

    public HouseAdViews(Action onClose, Action onPlay, Action onBannerPlay)
    {
        var c = UIBuilder.Canvas("HouseAds", sortingOrder: 100);
        canvas = c.gameObject;
        var root = canvas.transform;

        banner = Ui.Group(root, "Banner", active: false);
        bannerBackground = Ui.Box(banner.transform, "Strip", Color.black);
        var stripRect = bannerBackground.rectTransform;
        // The anchors span the parent's whole top edge, so a sizeDelta width of 0 means full
        // width. With the pivot at the top, the strip hangs down BannerHeight units from that
        // edge.
        stripRect.anchorMin = new Vector2(0, 1);
        stripRect.anchorMax = new Vector2(1, 1);
        stripRect.pivot = new Vector2(0.5f, 1);
        stripRect.anchoredPosition = Vector2.Zero;
        stripRect.sizeDelta = new Vector2(0, BannerHeight);
        var strip = bannerBackground.transform;
        bannerPicture = Ui.Box(strip, "Picture", Palette.CardRaised, 14).At(0, 0.5f, 90, 0, 124, 124);
        bannerTitle = Ui.Label(strip, "Title", "", Palette.Small + 4, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 0.5f, 470, 22, 600, 50);
        bannerArtist = Ui.Label(strip, "Artist", "", Palette.Small - 6, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 0.5f, 470, -28, 600, 40);
        Ui.Label(strip, "Badge", "Ad", 24, Palette.Gold, style: FontStyle.Bold).At(1, 1, -40, -24, 60, 30);
        bannerPlay = Ui.Button(strip, "Play", "Play", Palette.Pink, onBannerPlay, Palette.Small).At(1, 0.5f, -130, -6, 180, 86);

        fullscreen = Ui.Group(root, "Fullscreen", active: false);
        Ui.Gradient(fullscreen.transform, "Backdrop", Palette.SkyTop, Palette.SkyBottom);
        // The backdrop's bands let the pointer through; this one catches it so nothing under the ad is pressed.
        Ui.Box(fullscreen.transform, "Blocker", new Color(0, 0, 0, 0.35f)).Fill();
        // Siblings created later draw on top and get the pointer first, so the buttons must be
        // made after the blocker or it would swallow their presses.
        var f = fullscreen.transform;
        badge = Ui.Label(f, "Badge", "Sponsored by Melodune", Palette.Small, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 1, 380, -110, 640, 60);
        countdown = Ui.Label(f, "Countdown", "", Palette.Small, Palette.TextMain, TextAnchor.MiddleRight).At(1, 1, -370, -110, 400, 60);
        close = Ui.Button(f, "Close", "\u2715", Palette.CardRaised, onClose, 44, radius: 45).At(1, 1, -80, -110, 90, 90);
        Ui.Label(f, "Heading", "Now on Melodune", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -300, 960, 90);
        picture = Ui.Box(f, "Picture", Palette.CardRaised, 40).At(0.5f, 0.5f, 0, 180, 720, 720);
        title = Ui.Label(f, "Title", "", Palette.Title - 10, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, -280, 960, 100);
        artist = Ui.Label(f, "Artist", "", Palette.Body, Palette.TextSoft).At(0.5f, 0.5f, 0, -370, 960, 60);
        play = Ui.Button(f, "Play", "Play this song", Palette.Pink, onPlay, Palette.Body).At(0.5f, 0, 0, 300, 640, 140);
        Ui.Label(f, "Note", "Tap to open the song in the game", Palette.Small - 4, Palette.TextFaint).At(0.5f, 0, 0, 190, 960, 50);

        // Keeps the canvas and its children through scene loads; each new instance adds another
        // canvas that stays.
        EngineObject.DontDestroyOnLoad(canvas);
    }

    /// <summary>
    /// Overwrites all four properties on every call, so nothing of the previous song remains. It
    /// does not change which group is visible.
    /// </summary>
    public void ShowCreative(SongEntry? song, bool forBanner)
    {
        var (img, t, a) = forBanner ? (bannerPicture, bannerTitle, bannerArtist) : (picture, title, artist);
        img.sprite = song?.picture;
        // The colour tints the sprite: white shows a picture unchanged, while without one the card
        // colour avoids a blank white square.
        img.color = song?.picture is null ? Palette.CardRaised : Color.white;
        // Title and artist fall back separately, and only on null: a song with a null artist shows
        // its own title above the slogan.
        t.text = song?.title ?? "Melodune";
        a.text = song?.artist ?? "Play the words. Feel the beat.";
    }
}
