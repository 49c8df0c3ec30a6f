using static Melodune.Game.Session.Widgets;

namespace Melodune.Game.Session;

/// <summary>The purchase pop-ups: a bundle's songs, a single song's details and the offer to get more diamonds.</summary>
internal sealed class Purchases(ButtonManager bm)
{
    /// <summary>Opens the bundle pop-up empty; the caller plays the tap.</summary>
    public void OpenPopUp()
    {
        if (bm.popUpContent is { } content) Clear(content);
        Show(bm.bundlePopPanel);
    }

    public void ClosePopUp()
    {
        Tap();
        Hide(bm.bundlePopPanel);
    }

    public void CloseBrowserPopUp()
    {
        Tap();
        Hide(bm.browserPopPanel);
    }

    /// <summary>Shown when a purchase lacks diamonds.</summary>
    public void OpenBuyOptions() => Show(bm.buyOptPanel);

    private void Tap() => bm.context.instances.gameManager!.TapSound();
}
