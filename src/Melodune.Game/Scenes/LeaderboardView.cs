/*
 * Lays out two score lists in the same place on one board and wires a tab button to each, so a
 * click shows one list and hides the other. The lists' contents, two row templates and the loading
 * line are handed to a `LeaderBoard` component, which is returned to the caller. Nothing is filled
 * in here: the rows start with empty texts.
 */
using Melodune.Game.Online;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The two leaderboards on the high-score card, one per tab, with their row templates and loading line.</summary>
internal static class LeaderboardView
{
    private const float RowHeight = 96;
    private static readonly Color Blue = Color.FromHex("#2E3F8FE6");
    private static readonly Color PinkRow = Color.FromHex("#7A2E8CE6");

    public static LeaderBoard Build(Transform card, Button rockstarTab, Button legendTab)
    {
        var board = Ui.Box(card, "Board", Palette.Row, 30).At(0.5f, 0.5f, 0, -170, 860, 820);
        var rockstar = List(board.transform, "rockstarContent");
        var legend = List(board.transform, "legendContent");
        // The rockstar list is the one showing at first; both lists fill the same area, so only
        // one may be active.
        legend.gameObject.SetActive(false);
        // A child of the board and not of either list, so switching tabs does not hide it.
        var loading = Ui.Label(board.transform, "loadingLeaderboard", "Loading scores\u2026", Palette.Small, Palette.TextSoft).Fill(40, 40, 40, 40);
        loading.gameObject.SetActive(false);

        // The panel is hidden most of the time; its component lives on an object that is always there.
        var panel = new GameObject("LeaderBoard").AddComponent(new LeaderBoard
        {
            rockstarContent = rockstar.content!,
            legendContent = legend.content!,
            userDataBlue = Row("userDataBlue", Blue),
            userDataPink = Row("userDataPink", PinkRow),
            loadingLeaderboard = loading.gameObject,
        });

        // Each tab shows its own list.
        rockstarTab.onClick.AddListener(() => Show(rockstar, legend));
        legendTab.onClick.AddListener(() => Show(legend, rockstar));
        return panel;
    }

    /// <summary>
    /// The size is the 860 by 820 board less a margin of 20 on each side: 820 by 780.
    /// </summary>
    private static ScrollRect List(Transform board, string name)
    {
        var list = UIBuilder.ScrollList(board, name, new Vector2(820, 780), spacing: 10);
        list.Fill(20, 20, 20, 20);
        return list;
    }

    /// <summary>
    /// Sets both lists on each call, so clicking the tab already open changes nothing.
    /// </summary>
    private static void Show(ScrollRect shown, ScrollRect hidden)
    {
        shown.gameObject.SetActive(true);
        hidden.gameObject.SetActive(false);
    }

    /// <summary>
    /// Wraps the building code in a `Prefab`, so the row's objects are made by the callback under
    /// the parent it receives. The width of 820 matches the list's, and the fill is the only
    /// visible difference between the two templates.
    /// </summary>
    private static Prefab Row(string name, Color fill) => new(name, parent =>
    {
        var row = Ui.Box(parent!, name, fill, 22);
        row.rectTransform.sizeDelta = new Vector2(820, RowHeight);
        row.gameObject.AddComponent(new UserData
        {
            noText = Ui.Label(row.transform, "noText", "", Palette.Body, Palette.Gold, style: FontStyle.Bold).At(0, 0.5f, 70, 0, 110, 70),
            nameText = Ui.Label(row.transform, "nameText", "", Palette.Small + 2, Palette.TextMain, TextAnchor.MiddleLeft).At(0, 0.5f, 380, 0, 480, 70).Verbatim(),
            scoreTxt = Ui.Label(row.transform, "scoreTxt", "", Palette.Small + 2, Palette.TextMain, TextAnchor.MiddleRight, FontStyle.Bold).At(1, 0.5f, -120, 0, 200, 70),
        });
        return row.gameObject;
    });
}
