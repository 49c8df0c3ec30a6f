using Melodune.Game.Automation;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;
using Microsoft.Extensions.Configuration;

namespace Melodune;

/// <summary>Hands the game the settings it reads: the sites of the app and the keyboard lanes.</summary>
public static class GameConfiguration
{
    public static void Apply(IConfiguration c)
    {
        // Set empty, a site is absent: the store page then gives a warning instead of opening.
        if (c["Sites:StorePage"] is { } store) SiteSettings.storePageUrl = store;
        if (c["Sites:PrivacyPolicy"] is { Length: > 0 } privacy) SiteSettings.privacyPolicyUrl = privacy;
        if (c["Sites:TermsOfUse"] is { Length: > 0 } terms) SiteSettings.termsOfUseUrl = terms;
        AdsConfiguration.Apply(c);
        Game.RunState.Current.settings.mediaDecoder = new Platform.Raylib.MediaDecoder(quiet: false);
        // The offset the player sets in the game, kept in the preferences, wins over this one when the scene starts.
        Engine.Current.Audio.offsetSeconds = SettingValues.Number(c, "Audio:OffsetMs", 0, -1000, 1000) / 1000.0;
        var lanes = LaneKeys.bindings.lanes;
        string[] names = { "Left", "Middle", "Right" };
        for (int i = 0; i < 3; i++)
            if (Keys(c[$"Keys:{names[i]}"]) is { } keys) lanes[i] = keys;
    }

    /// <summary>
    /// The demo mode's player: plays every run it finds, across scene reloads; with <paramref name="choose"/> it
    /// also picks the song and the mode, else it leaves them to the player.
    /// </summary>
    public static void StartDemoPlayer(bool legend, bool choose = true)
    {
        var player = new GameObject("Demo player");
        var autoplay = player.AddComponent<Autoplay>();
        autoplay.revive = true;
        autoplay.demo = choose;
        autoplay.demoLegend = legend;
        EngineObject.DontDestroyOnLoad(player);
    }

    /// <summary>Opens a chart record as its song row would, once the scene is up.</summary>
    public static void OpenSongAtStart(int record)
    {
        var opener = new GameObject("Song at start");
        opener.AddComponent<SongAtStart>().record = record;
        EngineObject.DontDestroyOnLoad(opener);
    }

    // "A, J, LeftArrow": names of keys; an unknown name is reported and the defaults stay.
    private static List<KeyCode>? Keys(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var keys = new List<KeyCode>();
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) || k == KeyCode.None)
            {
                Debug.LogWarning($"Setting Keys: unknown key '{name}'; the default keys are kept");
                return null;
            }
            keys.Add(k);
        }
        return keys;
    }
}
