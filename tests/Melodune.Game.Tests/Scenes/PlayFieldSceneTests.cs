/*
 * Checks that the play field looks the way it is judged: hit timing, camera framing, the glowing
 * bar, themed tiles and control bindings. Rows lie along Z and pass at 3 units per second, so
 * times and depths convert by that factor. Tests open a song and arm a run, and press the start
 * tile where the song must play.
 */
using System.Numerics;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

public class PlayFieldSceneTests
{
    /// <summary>
    /// Offsets are seconds from the moment the line starts, which is 0.35 s into the zone. Perfect
    /// covers 0.25 to 0.45, so 0.15 late gives 0.50 and 0.2 early gives 0.15, both outside it. 0.5
    /// early falls before the zone and is a Near Hit.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Perfect")]
    [InlineData(-0.2, "In the Zone")]
    [InlineData(0.15, "In the Zone")]
    [InlineData(-0.5, "Near Hit")]
    public void A_row_pressed_when_its_line_starts_is_Perfect(double offset, string word)
    {
        using var f = new GameplayFixture();
        f.OpenSong("Let It Go").StartRun();
        var row = f.Row(0);
        float at = GameplayFixture.LineTime(row) + (float)offset;
        // Stopping half a frame early picks the frame nearest the target, so the press is off by
        // about 1/120 s at most.
        Assert.True(f.StepUntil(() => f.bm.music.time >= at - 0.5f / 60, 10));
        f.Tap(row);
        Assert.Equal(word, f.gm.Comment!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Camera_follows_the_bar_and_keeps_the_three_lanes_and_the_start_tile_on_screen()
    {
        using var f = new GameplayFixture();
        f.OpenSong("Let It Go");
        f.bm.tapToplayGame();
        f.Step();
        var cam = Camera.main!;
        var start = cam.WorldToScreenPoint(f.StartTile().transform.position);
        Assert.InRange(start.X, 0, Screen.width);
        Assert.InRange(start.Y, 0, Screen.height);
        f.PressStart().StepSeconds(10);
        // The hit line lies 2 units ahead of the bar's own position.
        float line = f.bar.transform.position.Z + 2;
        foreach (var x in new[] { -1.45f, 1.45f })
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, 0, line));
            Assert.InRange(p.X, 0, Screen.width);
            Assert.InRange(p.Y, 0, Screen.height / 2f);
            // A point behind the camera can still project to coordinates inside the screen, so the
            // depth is checked too.
            Assert.True(p.Z > 0);
        }
        // A side lane's tile stays whole on screen until it has left the "end" zone, about 2 units past the line.
        float outer = Melodune.Game.Scenes.TileTemplates.LaneSpacing + Melodune.Game.Scenes.TileTemplates.TileWidth / 2;
        foreach (var x in new[] { -outer, outer })
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, 0.1f, line - 2f - Melodune.Game.Scenes.TileTemplates.NearEdge));
            Assert.InRange(p.X, 0, Screen.width);
            Assert.InRange(p.Y, 0, Screen.height);
        }
    }

    [Fact]
    public void The_glowing_bar_lies_over_the_tile_faces_and_spans_the_Perfect_window()
    {
        using var f = new GameplayFixture();
        var line = f.bar.transform.Find("HitLine")!;
        var band = line.Find("Band")!.gameObject.GetComponent<BoxRenderer>()!;
        var strip = line.Find("Strip")!.gameObject.GetComponent<BoxRenderer>()!;
        // Perfect is 0.25 to 0.45 s in the zone, centred on the moment the row's line starts at the hit line.
        Assert.Equal(0.2f * 3, band.size.Z, 3);
        Assert.Equal(0, band.transform.localPosition.Z, 3);
        Assert.Equal(0, strip.transform.localPosition.Z, 3);
        // Any lower and the tile faces would cover the bar as they pass under it.
        Assert.True(band.transform.position.Y >= Melodune.Game.Scenes.TileTemplates.FaceTop);
        Assert.True(strip.transform.position.Y >= Melodune.Game.Scenes.TileTemplates.FaceTop);
    }

    [Theory]
    [InlineData(0, "tile", "tile_L2", "B_tile")]
    [InlineData(1, "tile", "tile_L2", "B_tile")]
    [InlineData(2, "tile1", "tile1_L2", "B_tile1")]
    public void The_theme_picks_the_tile_set(int theme, string normal, string longRow, string bonus)
    {
        // Set before the scene loads, so the theme is already stored when the tiles are chosen.
        using var f = new GameplayFixture(beforeScene: () => PlayerPrefs.SetInt("Theme", theme));
        f.OpenSong("Let It Go");
        f.bm.tapToplayChallenge();
        f.Step();
        // The template's name is on the lane's parent, and many rows share one, hence Distinct.
        var names = f.Lanes().Select(l => l.transform.parent!.gameObject.name).Distinct().ToList();
        Assert.Contains(normal, names);
        Assert.Contains(longRow, names);
        Assert.Contains(bonus, names);
        var lane = f.Lanes().First(l => !l.isStart && !l.isBonus);
        Assert.NotNull(lane.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>());
        Assert.NotNull(lane.tile);
        Assert.NotNull(f.Lanes().First(l => l.isBonus).gameObject.GetComponentInChildren<Light>());
    }

    [Fact]
    public void Controls_are_bound_to_the_operations_they_name()
    {
        using var f = new GameplayFixture();
        f.OpenSong("Let It Go");
        GameplayFixture.Click(f.ButtonNamed(f.bm.TapToPlay, "LegendButton"));
        // The button must select Legend, for which lrn is false, as well as open the layer that
        // starts the run.
        Assert.False(ButtonManager.lrn);
        Assert.True(f.bm.TapToPlayContinue.activeSelf);

        // Setting isOn raises the toggle's change handler, which must stop the music, save the
        // choice and log the event.
        f.gm.musicToggle!.isOn = false;
        Assert.False(f.gm.bgMusic!.isPlaying);
        Assert.Equal(0, PlayerPrefs.GetInt("BackgroundMusicOn"));
        Assert.Contains("Menu_music_clicked", f.Events());
    }
}
