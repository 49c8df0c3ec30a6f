namespace Melodune.Game.Catalogue;

/// <summary>
/// A buy row's "Bundles" button, shown only when a bundle holds the row's song; the price badge then moves up to
/// make room for it, and stays centred otherwise.
/// </summary>
internal sealed class BundlesOffer : Component
{
    public SongButton? row;
    public GameObject? button;
    public RectTransform? badge;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    /// <summary>Shows or hides the button for the row's song; the list calls it when it sets the row up.</summary>
    public void Apply()
    {
        if (row?.song is not { } song || button is null) return;
        bool inBundle = database.IsSongInAnyBundle(song.track);
        button.SetActive(inBundle);
        if (badge is not null) badge.anchoredPosition = new Vector2(badge.anchoredPosition.X, inBundle ? 24 : 0);
    }
}
