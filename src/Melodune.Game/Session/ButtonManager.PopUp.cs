namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>The list inside <see cref="bundlePopPanel"/>, emptied each time the pop-up opens.</summary>
    public Transform? popUpContent;

    /// <summary>Opens the bundle pop-up empty; the caller plays the tap.</summary>
    public void openPopUp()
    {
        if (popUpContent is not null)
            for (int i = popUpContent.childCount - 1; i >= 0; i--) Destroy(popUpContent.GetChild(i).gameObject);
        Show(bundlePopPanel);
    }
}
