using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

public class GameplaySceneTests
{
    [Fact]
    public void Scene_builds_headless_with_its_home_list()
    {
        using var f = new GameplayFixture();
        Assert.True(f.bm.Home.activeInHierarchy);
        Assert.NotEmpty(f.bm.Home.GetComponentsInChildren<Melodune.Game.Catalogue.SongButton>());
        Assert.Empty(f.Log(LogLevel.Error));
    }

    [Fact]
    public void The_settings_panel_shows_the_version_of_the_game()
    {
        using var f = new GameplayFixture();
        var label = f.bm.Settings.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "appVersion");
        Assert.Equal("V" + Application.version, label.text);
        Assert.Same(label, f.bm.appVersion);
    }
}
