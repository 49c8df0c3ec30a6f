/*
 * Builds the store panel as a group that starts inactive, and returns it so that the caller can
 * have it shown. Build lays a full-size backdrop, then a card whose children are the heading, the
 * packs, the video and collect buttons and the wallet counters. Clicks go straight to methods of
 * the wallet passed in, so it must exist before Build runs. In return Build stores the video and
 * collect buttons in the wallet's AdBtn and CollectBtn.
 */
using System.Globalization;
using Melodune.Game.Progression;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The store: the balances, the four coin packs bought with diamonds, the video coins and the collect gift.</summary>
internal static class StorePanel
{
    public static GameObject Build(Transform canvas, ControllerWiring wire, CoinsManager wallet)
    {
        var panel = Ui.Group(canvas, "Store", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 960, 1320);
        var c = card.transform;
        Ui.Label(c, "Heading", "Store", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 700, 90);
        // The button gets no click action of its own; the wiring receives a selector for
        // closeStorePanel instead, because Build is handed no object that has that method.
        wire.On(Ui.Button(c, "Close", "\u2715", Palette.CardRaised, null, 44, radius: 40), bm => bm.closeStorePanel).At(1, 1, -80, -80, 90, 90);
        Ui.Label(c, "Hint", "Trade diamonds for coins", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -180, 800, 50);

        (int coins, int price, Action buy)[] packs =
        [
            (200, 10, wallet.add200coins),
            (500, 20, wallet.add500coins),
            (1250, 40, wallet.add1250coins),
            (3000, 80, wallet.add3000coins),
        ];
        for (int i = 0; i < packs.Length; i++)
        {
            // Fills a two by two grid row by row: packs 0 to 3 land at (-220, 250), (220, 250),
            // (-220, -60) and (220, -60). A fifth pack would get y = -60 again and cover the
            // third.
            float x = i % 2 == 0 ? -220 : 220, y = i < 2 ? 250 : -60;
            Pack(c, packs[i].coins, packs[i].price, packs[i].buy).At(0.5f, 0.5f, x, y, 400, 280);
        }

        wallet.AdBtn = VideoButton(c, wallet.adReward).At(0.5f, 0, 0, 300, 800, 170).gameObject;
        // Takes the same place and size as the video button, so the two share one slot; this one
        // starts hidden.
        var collect = Ui.Box(c, "CollectBtn", Palette.Green, 40).At(0.5f, 0, 0, 300, 800, 170);
        Ui.Label(collect.transform, "Caption", "Collect 20 coins", Palette.Body, Palette.SkyBottom, style: FontStyle.Bold).Fill();
        var collectButton = collect.gameObject.AddComponent<Button>();
        collectButton.targetGraphic = collect;
        collectButton.onClick.AddListener(wallet.dailyReward);
        collect.gameObject.SetActive(false);
        wallet.CollectBtn = collect.gameObject;
        Ui.Label(c, "VideoNote", "One video every 15 minutes", Palette.Small - 6, Palette.TextFaint).At(0.5f, 0, 0, 170, 800, 44);
        // The card covers the header's counters.
        WalletHeader.CoinsCopy(c, wallet).At(0.5f, 0, -130, 80, 230, 76);
        WalletHeader.DiamondsCopy(c, wallet).At(0.5f, 0, 130, 80, 230, 76);
        return panel;
    }

    /// <summary>
    /// The coins and price only feed the captions and the object's name. The click runs buy without
    /// arguments, so a number changed here does not change what the wallet does.
    /// </summary>
    private static Image Pack(Transform parent, int coins, int price, Action buy)
    {
        string amount = coins.ToString(CultureInfo.InvariantCulture);
        var box = Ui.Box(parent, "Pack" + amount, Palette.CardRaised, 36);
        Ui.Label(box.transform, "Mark", "\u25CF", 72, Palette.Gold, style: FontStyle.Bold).At(0.5f, 1, 0, -70, 200, 90);
        Ui.Label(box.transform, "Coins", amount + " coins", Palette.Body, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, -10, 380, 60);
        var price0 = Ui.Box(box.transform, "Price", Palette.Cyan, 28).At(0.5f, 0, 0, 60, 240, 70);
        Ui.Label(price0.transform, "Caption", "\u25C6 " + price.ToString(CultureInfo.InvariantCulture), Palette.Small, Palette.SkyBottom, style: FontStyle.Bold).Fill();
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        button.onClick.AddListener(buy);
        return box;
    }

    // Its first two children are its two labels: the wallet dims them while the video reward cools down.
    private static Image VideoButton(Transform parent, Action watch)
    {
        var box = Ui.Box(parent, "AdBtn", Palette.Pink, 40);
        Ui.Label(box.transform, "Caption", "\u25B6  Watch a video", Palette.Body, new Color(1, 1, 1, 1), style: FontStyle.Bold).At(0.5f, 0.5f, 0, 26, 760, 60);
        // The float divisor matters: 180 / 255 in integers would be 0, not about 0.71.
        Ui.Label(box.transform, "Reward", "+20 coins", Palette.Small, new Color(1, 1, 180 / 255f, 1)).At(0.5f, 0.5f, 0, -34, 760, 50);
        // The button is a component on the box, not a child, so the two labels keep child indices
        // 0 and 1.
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        button.onClick.AddListener(watch);
        return box;
    }
}
