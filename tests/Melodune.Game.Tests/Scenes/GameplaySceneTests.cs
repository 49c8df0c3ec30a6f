/*
 * Smoke tests that build the gameplay scene without a display and look at what the player first
 * meets: the song list and the version label in the settings.
 */
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

public class GameplaySceneTests
{
    [Fact]
    public void Scene_builds_headless_with_the_home_list_of_every_song()
    {
        using var f = new GameplayFixture();
        Assert.True(f.bm.Home.activeInHierarchy);
        var rows = f.bm.Home.GetComponentsInChildren<Button>().Where(b => b.gameObject.name.StartsWith("SongRow ")).ToList();
        Assert.Equal(37, rows.Count);
        Assert.Empty(f.Log(LogLevel.Error));
    }

    [Fact]
    public void The_settings_panel_shows_the_version_of_the_game()
    {
        using var f = new GameplayFixture();
        // The settings panel may be closed, so the search includes inactive objects. Single also
        // fails on a duplicate label.
        var label = f.bm.Settings.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "appVersion");
        Assert.Equal("V" + Application.version, label.text);
        Assert.Same(label, f.bm.appVersion);
    }
}
