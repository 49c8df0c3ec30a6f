using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The play HUD, the group `gamePlay` that the session controller shows while a run moves: song, score,
/// clock, progress, the judgement word and the pause and skip buttons. The clock and the progress bar run
/// on components of this group, so they stand still whenever the run is stopped.
/// </summary>
internal static class PlayHud
{
    public sealed record Parts(GameObject root, Text score, GameObject comment, GameObject commentCount,
        Text currentTime, Text endTime, Slider timeBar, GameObject skipButton, Text currentSong, Text currentArtist, GameObject commentTiming);

    public static Parts Build(Transform canvas, ControllerWiring wire, Action skip)
    {
        var hud = Ui.Group(canvas, "gamePlay");
        var h = hud.transform;

        Ui.Gradient(h, "TopShade", Palette.SkyBottom.WithAlpha(0.9f), Palette.SkyBottom.WithAlpha(0), 8).transform.Fill(0, 1600, 0, 0);
        wire.On(Ui.Button(h, "PauseButton", "II", Palette.CardRaised, null, 44, radius: 50), bm => bm.pause).At(0, 1, 100, -110, 110, 110);
        var song = Ui.Label(h, "currentSong", "", Palette.Body, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -85, 640, 60).Cut();
        var artist = Ui.Label(h, "currentArtist", "", Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, 0, -140, 640, 44);
        Ui.Label(h, "ScoreCaption", "SCORE", Palette.Small - 10, Palette.TextFaint).At(1, 1, -130, -60, 220, 36);
        var score = Ui.Label(h, "scoreText", "0", Palette.Heading + 4, Palette.Gold, style: FontStyle.Bold).At(1, 1, -130, -115, 240, 76);

        var timeBar = Ui.Progress(h, "timeBar", Palette.Pink, 14).At(0.5f, 1, 0, -215, 960, 14);
        var current = Ui.Label(h, "currentTime", "0:00", Palette.Small - 6, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 1, 160, -255, 200, 40);
        var end = Ui.Label(h, "endTime", "0:00", Palette.Small - 6, Palette.TextSoft, TextAnchor.MiddleRight).At(1, 1, -160, -255, 200, 40);

        var comment = Ui.Label(h, "Comment", "", 92, Palette.Pink, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 560, 900, 120);
        comment.outlineColor = Palette.SkyBottom;
        comment.gameObject.SetActive(false);
        var count = Ui.Label(h, "CommentCount", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 465, 400, 70);
        count.gameObject.SetActive(false);
        // Early or late, just over the judgement word.
        var timing = Ui.Label(h, "CommentTiming", "", Palette.Body - 6, Palette.Cyan, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 650, 600, 56);
        timing.outlineColor = Palette.SkyBottom;
        timing.gameObject.SetActive(false);

        // Under the clock, above where the lanes begin: it never covers a tile.
        var skipButton = Ui.Button(h, "skipBtn", "Skip \u00BB", Palette.CardRaised, skip, Palette.Body - 6, radius: 36).At(1, 1, -150, -330, 240, 90);
        return new Parts(hud, score, comment.gameObject, count.gameObject, current, end, timeBar, skipButton.gameObject, song, artist, timing.gameObject);
    }
}
