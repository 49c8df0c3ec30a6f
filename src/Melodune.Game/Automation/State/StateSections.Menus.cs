/*
 * Reads the menu side of the scene: the stored theme, which panels are switched on, and the song
 * in an open preview. The three readers are independent and only look. Panels and Preview return
 * null when their object is absent, which makes Read leave the section out.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Play;

namespace Melodune.Game.Automation.State;

public static partial class StateSections
{
    /// <summary>
    /// Comes from the stored preference and not from the picker, so it is reported in a scene
    /// without one; 0 stands when nothing was stored.
    /// </summary>
    private static JsonNode Theme(StateContext _) => PlayerPrefs.GetInt(TileManager.ThemeKey, 0);

    // The router's panels that the scene has, shown or not.
    private static JsonNode? Panels(StateContext _)
    {
        if (RunState.Current.instances.buttonManager is not { } bm) return null;
        var panels = new JsonObject();
        // A panel the scene lacks gets no key, while a hidden one gets false. activeSelf is the
        // panel's own switch, so it can be true under a parent that is off.
        foreach (var (name, panel) in new[]
        {
            ("Settings", bm.Settings), ("Language", bm.Language), ("Browse", bm.Browse), ("Recent", bm.Recent), ("Store", bm.Store),
            ("Theme", bm.Theme), ("Profile", bm.Profile), ("Login", bm.Login), ("bundlePopPanel", bm.bundlePopPanel),
            ("browserPopPanel", bm.browserPopPanel), ("buyOptPanel", bm.buyOptPanel),
        })
            if (panel is not null) panels[name] = panel.activeSelf;
        return panels;
    }

    // The song whose mode panel or pop-up is open, with its preview and the ratings of its layouts.
    private static JsonNode? Preview(StateContext _)
    {
        // A preview object without a song still yields the section, with null for the track, start
        // and difficulty. The start is rounded to milliseconds, so 12.34567 becomes 12.346.
        if (Component.FindObjectOfType<Session.SongPreview>() is not { } preview) return null;
        var song = preview.song;
        return new JsonObject
        {
            ["track"] = song?.track,
            ["previewPlaying"] = preview.playing,
            ["previewFrom"] = song is null ? null : Math.Round(preview.from, 3),
            ["difficulty"] = song is null ? null : new JsonObject
            {
                ["Rockstar"] = SongRatings.OfRow(song).value,
                ["Legend"] = SongRatings.Of(song, Models.FieldLayout.Legend).value,
            },
        };
    }
}
