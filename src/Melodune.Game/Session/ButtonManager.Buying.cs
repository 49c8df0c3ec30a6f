namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>The single-song pop-up that browse rows fill; shown as <see cref="browserPopPanel"/>.</summary>
    public IndividualDisplay? individualDisplay;

    /// <summary>Opens the buy-options panel: shown when a purchase lacks diamonds.</summary>
    public void openBuyOptions() => Show(buyOptPanel);

    /// <summary>Closes the single-song display.</summary>
    public void closeBrowserPopUp() => Hide(browserPopPanel);
}
