namespace Melodune.Game.Session;

/// <summary>The widgets of the single-song pop-up of the song shop; a browse row fills them when it opens the pop-up.</summary>
public sealed class IndividualDisplay : Component
{
    public Image? songImage;
    public Text? songName, artistName, priceTxt, buyTxt;
    public Button? buyBtn;
    public GameObject? buy;
    /// <summary>The song the pop-up shows, which its preview plays; none for a bundle.</summary>
    public Models.ChartRecord? record;
}
