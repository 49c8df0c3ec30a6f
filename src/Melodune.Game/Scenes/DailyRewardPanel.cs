using Melodune.Game.Progression;

namespace Melodune.Game.Scenes;

/// <summary>
/// The seven-day calendar pop-up (the days with their two marks, the countdown, the claim buttons), the
/// day-7 song-unlock panel, the first-time panel shown until the tutorial has been played, and the menu
/// button that opens the calendar again.
/// </summary>
internal static class DailyRewardPanel
{
    private static readonly (string amount, string unit)[] Gifts =
        [("20", "coins"), ("35", "coins"), ("2", "diamonds"), ("50", "coins"), ("3", "diamonds"), ("75", "coins"), ("\u266B", "a song to keep")];

    public static void Build(Transform canvas, Transform home, DailyRewards dr, Action tap)
    {
        var panel = Ui.Group(canvas, "dailyRewardPanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 980, 1500).transform;
        Ui.Label(card, "Heading", "Daily Rewards", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 880, 90);
        Ui.Label(card, "Body", "Come back every day for a bigger gift.", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -175, 880, 50);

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

        dr.watchIcon = Ui.Label(card, "watchIcon", "\u21BB", Palette.Heading, Palette.Cyan).At(0.5f, 1, -330, -930, 80, 80).gameObject;
        dr.rewardCountdownText = Ui.Label(card, "rewardCountdownText", "", Palette.Small + 4, Palette.TextMain, TextAnchor.MiddleLeft).At(0.5f, 1, 60, -930, 700, 80);
        dr.claimButton = Ui.Button(card, "claimButton", "Claim", Palette.Pink, tap, Palette.Body + 4).At(0.5f, 1, 0, -1080, 700, 130);
        dr.claim2xButton = Ui.Button(card, "claim2xButton", "\u25B6  Watch an ad: claim x2", Palette.Gold, tap, Palette.Body - 6, Palette.SkyBottom).At(0.5f, 1, 0, -1240, 700, 120);
        Ui.Button(card, "Close", "Close", Palette.CardRaised, () =>
        {
            tap();
            panel.SetActive(false);
        }).At(0.5f, 0, 0, 90, 500, 100);
        dr.dailyRewardPanel = panel;

        dr.FirstTimeGame = FirstTime(canvas, tap);
        Ui.Button(home, "CalendarButton", "Daily", Palette.CardRaised, () =>
        {
            tap();
            (PlayerPrefs.GetInt(DailyRewards.TutorialShownKey) == 1 ? panel : dr.FirstTimeGame).SetActive(true);
        }, Palette.Small).At(1, 1, -120, -350, 200, 84);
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

    private static GameObject FirstTime(Transform canvas, Action tap)
    {
        var panel = Ui.Group(canvas, "FirstTimeGame", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 860, 760).transform;
        Ui.Label(card, "Glyph", "\u266B", 150, Palette.Pink).At(0.5f, 1, 0, -140, 300, 180);
        Ui.Label(card, "Heading", "Welcome to Melodune!", Palette.Heading - 6, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -300, 800, 90);
        Ui.Label(card, "Body", "Play your first song to start\nyour seven-day rewards.", Palette.Small + 2, Palette.TextSoft).At(0.5f, 1, 0, -420, 760, 120);
        Ui.Button(card, "Ok", "Let's play", Palette.Pink, () =>
        {
            tap();
            panel.SetActive(false);
        }, Palette.Body).At(0.5f, 0, 0, 110, 460, 120);
        return panel;
    }
}
