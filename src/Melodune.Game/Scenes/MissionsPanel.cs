using Melodune.Game.Progression;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The daily missions in the menu (three rows, the completion bar, the gift), the menu button with the badge of
/// open missions, the all-done pop-up, the one-day unlock panel and the missions strip of the game-over panel.
/// The menu's pop-ups belong to the home panel, so a song opened over the menu is never covered by them; the
/// all-done pop-up lies over every panel, as the last mission may be done on the results screen.
/// </summary>
internal static class MissionsPanel
{
    public static GameObject Build(Transform canvas, Transform home, MissionManager mm, Action tap)
    {
        var (panel, card) = RewardCards.Titled(home, "MissionsPanel", 960, 1420, "Daily Missions", "Finish all three to open today's gift.", tap);

        (mm.missionText1, mm.missionProgressText1, mm.missionState1) = Row(card, 1, -330);
        (mm.missionText2, mm.missionProgressText2, mm.missionState2) = Row(card, 2, -580);
        (mm.missionText3, mm.missionProgressText3, mm.missionState3) = Row(card, 3, -830);

        // The track sits under the bar; the bar's children are only its three segments.
        Ui.Box(card, "BarTrack", Palette.Track, 20).At(0.5f, 1, 0, -1010, 840, 40);
        var bar = Ui.Node(card, "completeBar");
        bar.rectTransform.At(0.5f, 1, 0, -1010, 840, 40);
        for (int k = 0; k < 3; k++)
            Ui.Box(bar.transform, "Segment" + k, Palette.Green, 20).At(0, 0.5f, 140 + k * 280, 0, 272, 40).gameObject.SetActive(false);
        mm.completeBar = bar;

        Ui.Label(card, "GiftCaption", "TODAY'S GIFT", Palette.Small - 8, Palette.TextFaint, TextAnchor.MiddleLeft, FontStyle.Bold).At(0.5f, 1, -170, -1095, 520, 40);
        mm.rewardTxt = Ui.Label(card, "rewardTxt", "", Palette.Small + 2, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold).At(0.5f, 1, -170, -1145, 520, 56);
        var gift = Ui.Button(card, "giftBtn", "Open gift", Palette.Pink, () =>
        {
            tap();
            mm.OnGiftButtonClick();
        }, Palette.Body - 2).At(0.5f, 1, 280, -1125, 300, 120);
        mm.giftBtn = gift;
        var icon = Ui.Box(gift.transform, "giftIcon", Palette.Gold, 30).At(1, 1, -10, -10, 60, 60);
        Ui.Label(icon.transform, "Glyph", "\u2605", 40, Palette.SkyBottom).Fill();
        mm.giftIcon = icon.gameObject;

        var open = Ui.Button(home, "MissionsButton", "Missions", Palette.CardRaised, () =>
        {
            tap();
            panel.SetActive(true);
        }, Palette.Small).At(1, 1, -405, -350, 230, 84);
        var badge = Ui.Box(open.transform, "Badge", Palette.Red, 26).At(1, 1, -6, -6, 52, 52);
        mm.Count = Ui.Label(badge.transform, "Count", "3", Palette.Small - 4, Palette.TextMain, style: FontStyle.Bold).Fill();
        badge.gameObject.SetActive(false);

        mm.missionCompletePopup = CompletePopup(canvas, tap, out var nextIn);
        mm.nextMissionInTxt = nextIn;
        return panel;
    }

    private static (Text text, Text progress, Text state) Row(Transform card, int n, float y)
    {
        var row = Ui.Box(card, "Mission" + n, Palette.CardRaised, 30).At(0.5f, 1, 0, y, 880, 220).transform;
        var text = Ui.Label(row, "missionText" + n, "", Palette.Small, Palette.TextMain, TextAnchor.MiddleLeft).At(0, 0.5f, 320, 0, 580, 190);
        var progress = Ui.Label(row, "missionProgressText" + n, "0/1", Palette.Body, Palette.TextMain, style: FontStyle.Bold).At(1, 0.5f, -130, 36, 220, 60);
        var pill = Ui.Box(row, "StatePill", Palette.Track, 24).At(1, 0.5f, -130, -42, 220, 52);
        var state = Ui.Label(pill.transform, "missionState" + n, "READY", Palette.Small - 8, Palette.Cyan, style: FontStyle.Bold).Fill();
        return (text, progress, state);
    }

    private static GameObject CompletePopup(Transform canvas, Action tap, out Text nextIn)
    {
        var (popup, card) = RewardCards.Popup(canvas, "missionCompletePopup", 860, 760);
        Ui.Label(card, "Star", "\u2605", 150, Palette.Gold).At(0.5f, 1, 0, -140, 300, 180);
        Ui.Label(card, "Heading", "All missions done!", Palette.Heading - 4, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -300, 800, 90);
        Ui.Label(card, "Body", "Open your gift. New missions in", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -390, 800, 50);
        nextIn = Ui.Label(card, "nextMissionInTxt", "", Palette.Heading, Palette.Cyan, style: FontStyle.Bold).At(0.5f, 1, 0, -470, 600, 80);
        RewardCards.Dismiss(card, popup, "Great!", tap);
        return popup;
    }

    /// <summary>The one-day unlock panel: a list the catalogue fills; picking a song claims it for a day.</summary>
    public static (GameObject panel, Transform content) UnlockSong1DayPanel(Transform home, Action tap) =>
        SongPickPanel(home, "UnlockSong1DayPanel", "Unlock any song for 1 day", "Pick a song to play free for a day.", tap);

    /// <summary>A pop-up with a heading, a scrolling song list and a close button.</summary>
    public static (GameObject panel, Transform content) SongPickPanel(Transform parent, string name, string heading, string body, Action tap)
    {
        var (panel, card) = RewardCards.Titled(parent, name, 960, 1400, heading, body, tap);
        var list = UIBuilder.ScrollList(card, "Songs", new Vector2(880, 1000), spacing: 16);
        list.Fill(40, 220, 40, 240);
        return (panel, list.content!);
    }

    /// <summary>The day's three missions under the game-over card, so a failed run shows what is still to do.</summary>
    public static void GameOverStrip(Transform gameOver, MissionManager mm)
    {
        var strip = Ui.Box(gameOver, "Missions", Palette.Card, 36).At(0.5f, 0, 0, 170, 900, 250).transform;
        Ui.Label(strip, "Caption", "DAILY MISSIONS", Palette.Small - 10, Palette.TextFaint, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 1, 230, -28, 400, 36);
        (mm.missionText1_GameOver, mm.missionProgressText1_GameOver) = StripLine(strip, 1, -80);
        (mm.missionText2_GameOver, mm.missionProgressText2_GameOver) = StripLine(strip, 2, -140);
        (mm.missionText3_GameOver, mm.missionProgressText3_GameOver) = StripLine(strip, 3, -200);
    }

    private static (Text text, Text progress) StripLine(Transform strip, int n, float y)
    {
        var text = Ui.Label(strip, "missionText" + n + "_GameOver", "", Palette.Small - 8, Palette.TextMain, TextAnchor.MiddleLeft).At(0, 1, 380, y, 700, 56);
        text.bestFit = true;
        text.wrap = false;
        var progress = Ui.Label(strip, "missionProgressText" + n + "_GameOver", "0/1", Palette.Small - 6, Palette.Cyan, style: FontStyle.Bold).At(1, 1, -90, y, 140, 56);
        return (text, progress);
    }
}
