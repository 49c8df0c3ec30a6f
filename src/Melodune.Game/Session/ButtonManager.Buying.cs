namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Opens the buy-options panel: shown when a purchase lacks diamonds.</summary>
    public void openBuyOptions() => Show(buyOptPanel);

    /// <summary>Closes the single-song display.</summary>
    public void closeBrowserPopUp() => Hide(browserPopPanel);
}
