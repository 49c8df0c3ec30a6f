using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The home screen's own buttons beside the wallet: the theme picker and the list's "view all".</summary>
internal static class HomeMenuButtons
{
    public static void Build(Transform home, ControllerWiring wire)
    {
        // In the wallet's row, clear of the title and the store and settings buttons.
        wire.On(Ui.Button(home, "ThemeButton", "\u2726", Palette.CardRaised, null, 40, Palette.Gold, radius: 38), bm => bm.openThemePanel).At(0, 1, 590, -60, 76, 76);
        // A slim link between the list and the bottom bar.
        var viewAll = Ui.Button(home, "ViewAllSongs", "See all your songs  \u25B6", Color.clear, () => { }, Palette.Small - 4, Palette.Pink)
            .At(0.5f, 0, 0, 205, 600, 60);
        var component = viewAll.gameObject.AddComponent<ViewAllSongs>();
        viewAll.onClick.RemoveAllListeners();
        viewAll.onClick.AddListener(component.ViewSongs);
    }
}
