/*
 * Switches the shop panel on and off with a tap sound, and logs shop clicks as analytics events.
 */
using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    public void openStorePanel()
    {
        GameManager.instance.TapSound();
        Store?.SetActive(true);
        Recent?.SetActive(false);
        Browse?.SetActive(false);
    }

    /// <summary>
    /// Recent and Browse, hidden on opening, are not shown again here.
    /// </summary>
    public void closeStorePanel()
    {
        GameManager.instance.TapSound();
        Store?.SetActive(false);
    }

    public void StoreClicked() => Analytics.LogEvent("store_clicked");

    public void CoinsClicked() => Analytics.LogEvent("coins_clicked");

    public void DiamondsClicked() => Analytics.LogEvent("diamonds_clicked");
}
