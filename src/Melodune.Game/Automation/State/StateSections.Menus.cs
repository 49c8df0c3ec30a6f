/*
 * Reads the chosen theme from the saved preferences and the open or closed state of the router's
 * panels from the scene.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Play;

namespace Melodune.Game.Automation.State;

public static partial class StateSections
{
    /// <summary>
    /// Gives 0 when no theme was saved, so this section is always printed.
    /// </summary>
    private static JsonNode Theme(StateContext _) => PlayerPrefs.GetInt(TileManager.ThemeKey, 0);

    // The router's panels that the scene has, shown or not.
    private static JsonNode? Panels(StateContext _)
    {
        if (RunState.Current.instances.buttonManager is not { } bm) return null;
        var panels = new JsonObject();
        // A panel the scene lacks gets no key, while a hidden one gets false. The value is the
        // panel's own flag, so it can be true under an inactive parent.
        foreach (var (name, panel) in new[]
        {
            ("Settings", bm.Settings), ("Language", bm.Language), ("Browse", bm.Browse), ("Recent", bm.Recent), ("Store", bm.Store),
            ("Theme", bm.Theme), ("Profile", bm.Profile), ("Login", bm.Login), ("bundlePopPanel", bm.bundlePopPanel),
            ("browserPopPanel", bm.browserPopPanel), ("buyOptPanel", bm.buyOptPanel),
        })
            if (panel is not null) panels[name] = panel.activeSelf;
        return panels;
    }
}
