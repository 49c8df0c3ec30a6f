using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The splash scene: our name over three lanes with their notes, a line of text at the bottom, and the loading
/// screen that takes over when loading "Gameplay" is slow.
/// </summary>
internal static class SplashScene
{
    public const string BottomLine = "Every line of the song is a tile. Catch them all.";
    public const string Tagline = "Play the words. Feel the beat.";

    public static void Build()
    {
        var canvas = UIBuilder.Canvas("Canvas").transform;
        var handler = new GameObject("StartLoadingHandler").AddComponent<StartLoadingHandler>();

        var bg = Ui.Gradient(canvas, "StartBG", Palette.SkyTop, Palette.SkyBottom);
        Logo(bg.transform, 120);
        handler.StartBG = bg;

        handler.BottomText = BottomText(canvas, BottomLine);

        handler.Loading = LoadingScreen(canvas);
    }

    /// <summary>The name with three lanes and a note in each, centred <paramref name="y"/> units above the middle.</summary>
    public static GameObject Logo(Transform parent, float y)
    {
        var logo = Ui.Node(parent, "Logo");
        logo.rectTransform.At(0.5f, 0.5f, 0, y, 900, 900);
        Color[] notes = [Palette.Pink, Palette.Cyan, Palette.Pink];
        float[] noteHeights = [120, 260, 40];
        for (int lane = 0; lane < 3; lane++)
        {
            float x = (lane - 1) * 200;
            Ui.Box(logo.transform, "Lane" + lane, Palette.Track, 24).At(0.5f, 0.5f, x, 200, 150, 520);
            Ui.Box(logo.transform, "Note" + lane, notes[lane], 22).At(0.5f, 0.5f, x, noteHeights[lane], 128, 64);
        }
        Ui.Box(logo.transform, "Bar", Palette.Pink, 6).At(0.5f, 0.5f, 0, -70, 640, 12);
        Ui.Label(logo.transform, "Glow", "MELODUNE", 150, Palette.Pink.WithAlpha(0.35f), style: FontStyle.Bold).At(0.5f, 0.5f, 6, -214, 1000, 200);
        Ui.Label(logo.transform, "Name", "MELODUNE", 150, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, -220, 1000, 200);
        Ui.Box(logo.transform, "Underline", Palette.Gold, 8).At(0.5f, 0.5f, 0, -320, 760, 16);
        Ui.Label(logo.transform, "Tagline", Tagline, Palette.Body, Palette.Pink).At(0.5f, 0.5f, 0, -390, 900, 70);
        return logo;
    }

    /// <summary>A line of text on a dark pill near the bottom of the screen.</summary>
    public static GameObject BottomText(Transform canvas, string line)
    {
        var pill = Ui.Box(canvas, "BottomText", Palette.Dim, 40).At(0.5f, 0, 0, 160, 940, 84);
        pill.raycastTarget = false;
        Ui.Label(pill.transform, "Line", line, Palette.Small, Palette.TextSoft).Fill(24, 0, 24, 0);
        return pill.gameObject;
    }

    /// <summary>The loading screen of the start scenes, hidden until they show it.</summary>
    public static GameObject LoadingScreen(Transform canvas)
    {
        var screen = Ui.Group(canvas, "Loading", active: false);
        Ui.Gradient(screen.transform, "Backdrop", Palette.SkyBottom, Palette.SkyTop);
        Ui.Label(screen.transform, "Name", "MELODUNE", Palette.Title, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 180, 900, 140);
        for (int i = 0; i < 3; i++)
            Ui.Box(screen.transform, "Dot" + i, i == 1 ? Palette.Cyan : Palette.Pink, 22).At(0.5f, 0.5f, (i - 1) * 90, 0, 44, 44);
        Ui.Label(screen.transform, "Caption", "Loading\u2026", Palette.Heading, Palette.TextSoft).At(0.5f, 0.5f, 0, -120, 800, 100);
        return screen;
    }
}
