using Melodune.Game.Progression;
using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>
/// The coin and diamond counters and the store button, as one group at the top of a menu panel, so a menu can
/// move the whole header at once.
/// </summary>
internal static class WalletHeader
{
    public static GameObject Build(Transform parent, ControllerWiring wire, CoinsManager wallet)
    {
        var header = Ui.Node(parent, "WalletHeader");
        ((RectTransform)header.transform).Stretch();
        var h = header.transform;
        wallet.coinsTxt = Counter(h, "CoinsCounter", "\u25CF", Palette.Gold, 150, wire, bm => () =>
        {
            bm.CoinsClicked();
            bm.openStorePanel();
        });
        wallet.diamondsTxt = Counter(h, "DiamondsCounter", "\u25C6", Palette.Cyan, 410, wire, bm => () =>
        {
            bm.DiamondsClicked();
            bm.openStorePanel();
        });
        wire.On(Ui.Button(h, "StoreButton", "+", Palette.Pink, null, 56, radius: 45), bm => () =>
        {
            bm.StoreClicked();
            bm.openStorePanel();
        }).At(1, 1, -220, -110, 100, 100);
        return header;
    }

    // A pill with the currency's mark and its balance; the balance label is returned for the wallet to fill.
    private static Text Counter(Transform parent, string name, string mark, Color markColor, float x, ControllerWiring wire, Func<ButtonManager, Action> onClick)
    {
        var pill = Ui.Box(parent, name, Palette.CardRaised, 36).At(0, 1, x, -60, 230, 76);
        Ui.Label(pill.transform, "Mark", mark, 40, markColor, style: FontStyle.Bold).At(0, 0.5f, 42, 0, 50, 60);
        var amount = Ui.Label(pill.transform, "Amount", "0", Palette.Small, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Fill(78, 0, 16, 0);
        var button = pill.gameObject.AddComponent<Button>();
        button.targetGraphic = pill;
        wire.On(button, onClick);
        return amount;
    }
}
