using Melodune.Game.Progression;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The seven-day calendar pop-up (the days with their two marks, the countdown, the claim buttons), the
/// day-7 song-unlock panel, the first-time panel shown until the tutorial has been played, and the menu
/// button that opens the calendar again; all of them over the home panel only.
/// </summary>
internal static class DailyRewardPanel
{
    private static readonly (string amount, string unit)[] Gifts =
        [("20", "coins"), ("35", "coins"), ("2", "diamonds"), ("50", "coins"), ("3", "diamonds"), ("75", "coins"), ("\u266B", "a song to keep")];

    public static void Build(Transform home, DailyRewards dr, Action tap)
    {
        var (panel, card) = RewardCards.Titled(home, "dailyRewardPanel", 980, 1500, "Daily Rewards", "Come back every day for a bigger gift.", tap);

        var days = new GameObject[DailyRewards.MaxDays];
        for (int i = 0; i < days.Length; i++)
        {
            // Four days on the first row, three on the second; day 7 is the wide one.
            bool top = i < 4;
            float w = i == 6 ? 430 : 210;
            float x = top ? -345 + i * 230 : i == 6 ? 230 : -345 + (i - 4) * 230;
            days[i] = Day(card, i + 1, x, top ? -380 : -680, w);
        }
        dr.dailyRewardDays = days;

        // One centred line: "Next reward in", the nine spaces, the wait. The clock glyph stands in the spaces, so the
        // line reads as words, clock, time (the gap is where the glyph goes, measured for this font and size).
        dr.rewardCountdownText = Ui.Label(card, "rewardCountdownText", "", Palette.Small + 4, Palette.TextMain).At(0.5f, 1, 0, -930, 900, 80);
        dr.watchIcon = Ui.Label(card, "watchIcon", "\u21BB", Palette.Body, Palette.Cyan).At(0.5f, 1, 46, -930, 80, 80).gameObject;
        dr.claimButton = Ui.Button(card, "claimButton", "Claim", Palette.Pink, tap, Palette.Body + 4).At(0.5f, 1, 0, -1080, 700, 130);
        dr.claim2xButton = Ui.Button(card, "claim2xButton", "\u25B6  Watch an ad: claim x2", Palette.Gold, tap, Palette.Body - 6, Palette.SkyBottom).At(0.5f, 1, 0, -1240, 700, 120);
        dr.dailyRewardPanel = panel;

        dr.FirstTimeGame = FirstTime(home, tap);
        Ui.Button(home, "CalendarButton", "Daily", Palette.CardRaised, () =>
        {
            tap();
            (PlayerPrefs.GetInt(DailyRewards.TutorialShownKey) == 1 ? panel : dr.FirstTimeGame).SetActive(true);
        }, Palette.Small).At(1, 1, -160, -350, 200, 84);
    }

    // The entry is the day's card; child 0 lights the day on offer, child 1 is the claimed tick, the labels follow.
    private static GameObject Day(Transform card, int day, float x, float y, float width)
    {
        var entry = Ui.Box(card, "Day" + day, Palette.CardRaised, 30).At(0.5f, 1, x, y, width, 270);
        var offered = Ui.Box(entry.transform, "Offered", Palette.Pink.WithAlpha(0.28f), 30).Fill();
        Ui.Label(offered.transform, "Today", "TODAY", Palette.Small - 10, Palette.Pink, style: FontStyle.Bold).At(0.5f, 1, 0, 22, width, 40);
        offered.gameObject.SetActive(false);
        var claimed = Ui.Box(entry.transform, "Claimed", Palette.Green, 30).At(1, 1, -12, -12, 60, 60);
        Ui.Label(claimed.transform, "Tick", "\u2713", 44, Palette.SkyBottom, style: FontStyle.Bold).Fill();
        claimed.gameObject.SetActive(false);
        var t = entry.transform;
        Ui.Label(t, "Title", "Day " + day, Palette.Small, Palette.TextSoft, style: FontStyle.Bold).At(0.5f, 1, 0, -40, width, 50);
        var (amount, unit) = Gifts[day - 1];
        Ui.Label(t, "Amount", amount, 76, day is 3 or 5 ? Palette.Cyan : Palette.Gold, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 5, width, 100);
        Ui.Label(t, "Gift", unit, Palette.Small - 6, Palette.TextMain).At(0.5f, 0, 0, 45, width, 60);
        return entry.gameObject;
    }

    // A note at the foot of the list rather than a pop-up, above the bottom bar: a first-time player is never kept
    // from the menu by it.
    private static GameObject FirstTime(Transform home, Action tap)
    {
        var note = Ui.Box(home, "FirstTimeGame", Palette.CardRaised, 36).At(0.5f, 0, 0, 360, 980, 190);
        note.gameObject.SetActive(false);
        var n = note.transform;
        Ui.Label(n, "Glyph", "\u266B", 90, Palette.Pink).At(0, 0.5f, 90, 0, 120, 140);
        Ui.Label(n, "Heading", "Daily rewards", Palette.Body - 4, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 0.5f, 480, 34, 640, 56);
        Ui.Label(n, "Body", "Play your first song to start your seven-day calendar.", Palette.Small - 6, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 0.5f, 480, -30, 640, 80);
        Ui.Button(n, "Close", "\u2715", Palette.Card, () =>
        {
            tap();
            note.gameObject.SetActive(false);
        }, 36, radius: 35).At(1, 0.5f, -70, 0, 80, 80);
        return note.gameObject;
    }
}
