/*
 * Drives the song preview through the whole game scene: each test builds a GameplayFixture, opens
 * or closes a panel, steps the engine and then reads the SongPreview component. The fixture is
 * disposed at the end of each test. Nothing is called on the preview itself, so a test sees a
 * change only after the Step that follows the panel action.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

public class SongPreviewTests
{
    private const string Song = "Let It Go";

    private static SongPreview Preview() => Component.FindObjectOfType<SongPreview>()!;

    [Fact]
    public void The_mode_panel_plays_the_chorus_fading_in_looping_its_section_with_the_menu_music_lowered()
    {
        using var f = new GameplayFixture();
        var menu = f.gm.bgMusic!;
        // Read before the song is opened, because opening it lowers this same source; later it is
        // the base for the lowered share.
        float menuVolume = menu.volume;
        f.OpenSong(Song).Step();
        var p = Preview();
        Assert.True(p.playing);
        Assert.Equal(Song, p.song!.title);
        var source = p.source!;
        Assert.Equal(p.from, source.time, 1);
        Assert.Equal(menuVolume * SongPreview.DuckedShare, menu.volume, 3);

        // 0.15 s lands about halfway up the fade, and 0.45 s in total must have reached exactly
        // full volume.
        f.StepSeconds(0.15);
        Assert.InRange(source.volume, 0.3f, 0.7f);
        f.StepSeconds(0.3);
        Assert.Equal(1f, source.volume);

        // Near the end of its section it fades, then plays the section again from the point, fading in.
        f.StepUntil(() => source.time > p.from + 14.8, 20);
        Assert.InRange(source.volume, 0f, 0.5f);
        f.StepUntil(() => source.time < p.from + 1, 2);
        Assert.InRange(source.time, (float)p.from, (float)p.from + 0.1f);
        Assert.True(source.volume < 0.5f);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("rockstar")]
    [InlineData("legend")]
    public void The_preview_stops_when_the_panel_closes_or_a_run_is_armed(string how)
    {
        using var f = new GameplayFixture();
        var menu = f.gm.bgMusic!;
        float menuVolume = menu.volume;
        f.OpenSong(Song).StepSeconds(0.2);
        Assert.True(Preview().playing);
        switch (how)
        {
            case "close": f.bm.CloseSelectGame(); break;
            case "rockstar": f.bm.tapToplayGame(); break;
            default: f.bm.tapToplayChallenge(); break;
        }
        f.Step();
        Assert.False(Preview().playing);
        // Stopping also has to let go of the clip, so a source that is merely paused would fail
        // here.
        Assert.Null(Preview().source!.clip);
        Assert.Equal(menuVolume, menu.volume);
    }

    [Fact]
    public void The_single_song_pop_up_of_a_shop_row_previews_its_song_and_a_bundle_shown_there_none()
    {
        using var f = new GameplayFixture();
        var row = database.instance!.browseSoloContent!.gameObject.GetComponentsInChildren<SongButton>(true).First();
        row.OpenIndividualSongDisplay();
        f.Step();
        Assert.True(Preview().playing);
        Assert.Equal(row.record!.track, Preview().song!.track);

        // The bundle is opened while the row's song is still playing, so showing it has to stop
        // that preview.
        database.instance!.content!.gameObject.GetComponentsInChildren<BundleButton>(true).First().OpenBundleDisplay();
        f.Step();
        Assert.False(Preview().playing);
        f.bm.closeBrowserPopUp();
    }

    [Fact]
    public void A_preview_point_in_the_record_wins_over_the_one_found_in_the_song()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).Step();
        double found = Preview().from;
        f.bm.CloseSelectGame();
        f.Step();
        // The with expression makes a changed copy, which leaves the catalogue's own record as it
        // was.
        var record = ReadData.instance.Record(GameplayFixture.SongIndex(Song)) with { previewMs = 12000 };
        f.bm.individualDisplay!.record = record;
        f.bm.browserPopPanel!.SetActive(true);
        f.Step();
        Assert.Equal(12, Preview().from, 3);
        // Shows that the point found in the song was not already 12 s, so the 12 above can only
        // come from previewMs.
        Assert.NotEqual(12, found, 1);
    }
}
