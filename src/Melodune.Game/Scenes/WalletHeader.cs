using Melodune.Game.Progression;
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The coin and diamond counters and the store button, as one group at the top of a menu panel, so a menu can
/// move the whole header at once.
/// </summary>
internal static class WalletHeader
{
    private const string CoinMark = "\u25CF", DiamondMark = "\u25C6";

    public static GameObject Build(Transform parent, ControllerWiring wire, CoinsManager wallet)
    {
        var header = Ui.Node(parent, "WalletHeader");
        ((RectTransform)header.transform).Stretch();
        var h = header.transform;
        wallet.coinsTxt = Counter(h, "CoinsCounter", CoinMark, Palette.Gold, 150, wire, bm => () =>
        {
            bm.CoinsClicked();
            bm.openStorePanel();
        });
        wallet.diamondsTxt = Counter(h, "DiamondsCounter", DiamondMark, Palette.Cyan, 410, wire, bm => () =>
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

    /// <summary>
    /// The balances again, for a panel that covers the header (the song shop, the store): each shows what the
    /// header's counter shows. Laid out by the caller.
    /// </summary>
    public static RectTransform CoinsCopy(Transform parent, CoinsManager wallet) =>
        Copy(parent, "CoinsCounter", CoinMark, Palette.Gold, wallet.coinsTxt!);

    /// <inheritdoc cref="CoinsCopy"/>
    public static RectTransform DiamondsCopy(Transform parent, CoinsManager wallet) =>
        Copy(parent, "DiamondsCounter", DiamondMark, Palette.Cyan, wallet.diamondsTxt!);

    private static RectTransform Copy(Transform parent, string name, string mark, Color markColor, Text counter)
    {
        var (pill, amount) = Pill(parent, name, mark, markColor);
        pill.gameObject.AddComponent(new SameText { source = counter, target = amount });
        return pill.rectTransform;
    }

    // A pill with the currency's mark and its balance; the balance label is returned for the wallet to fill.
    private static Text Counter(Transform parent, string name, string mark, Color markColor, float x, ControllerWiring wire, Func<ButtonManager, Action> onClick)
    {
        var (pill, amount) = Pill(parent, name, mark, markColor);
        pill.At(0, 1, x, -60, 230, 76);
        var button = pill.gameObject.AddComponent<Button>();
        button.targetGraphic = pill;
        wire.On(button, onClick);
        return amount;
    }

    private static (Image pill, Text amount) Pill(Transform parent, string name, string mark, Color markColor)
    {
        var pill = Ui.Box(parent, name, Palette.CardRaised, 36);
        Ui.Label(pill.transform, "Mark", mark, 40, markColor, style: FontStyle.Bold).At(0, 0.5f, 42, 0, 50, 60);
        var amount = Ui.Label(pill.transform, "Amount", "0", Palette.Small, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Fill(78, 0, 16, 0);
        return (pill, amount);
    }

    private sealed class SameText : Component
    {
        public required Text source, target;

        protected override void OnEnable() => target.text = source.text;

        // After the wallet's Update has written the counter; an unchanged text sets nothing.
        protected override void LateUpdate() => target.text = source.text;
    }
}
