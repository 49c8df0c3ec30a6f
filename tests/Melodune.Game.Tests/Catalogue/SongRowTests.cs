using Melodune.Game.Catalogue;
using Melodune.Game.Session;
using Melodune.Game.Tests.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Catalogue;

/// <summary>The first-play panel and the rows' pop-up operations, on the real scene.</summary>
public sealed class SongRowTests
{
    private static database db => database.instance!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_launch_opens_on_the_first_play_list_whose_row_starts_the_tutorial_and_closes_it(bool tutorialDone)
    {
        using var f = new RewardsFixture(tutorialDone: tutorialDone);
        var panel = db.FirstTimeGamePlayParent!;
        Assert.Equal(!tutorialDone, panel.activeInHierarchy);
        if (tutorialDone) return;
        Assert.False(ButtonManager.instance.Loading.activeSelf);

        var first = db.FirstTimeGamePlay!.GetChild(0).GetComponent<SongButton>()!;
        Assert.Equal("Let It Go", first.song!.title);
        first.GetComponent<Button>()!.onClick.Invoke();
        f.Step();
        Assert.False(panel.activeSelf);
        Assert.Equal(first.song.track, ButtonManager.track);
        Assert.Equal("tap", f.sounds.Last());
    }

    [Fact]
    public void The_first_play_panel_goes_with_the_menu_when_a_song_starts_from_elsewhere()
    {
        using var f = new RewardsFixture(tutorialDone: false);
        db.homeContent!.GetChild(0).GetComponent<Button>()!.onClick.Invoke();
        f.Step();
        Assert.False(ButtonManager.instance.Home.activeSelf);
        Assert.False(db.FirstTimeGamePlayParent!.activeSelf);
    }

    [Fact]
    public void The_pop_up_of_a_row_opens_empty_after_a_tap()
    {
        using var f = new RewardsFixture();
        var bm = ButtonManager.instance;
        bm.bundlePopPanel = new GameObject("bundlePopPanel");
        bm.bundlePopPanel.SetActive(false);
        bm.popUpContent = new GameObject("popUpContent", bm.bundlePopPanel.transform).transform;
        new GameObject("Stale", bm.popUpContent);
        f.sounds.Clear();

        db.homeContent!.GetChild(0).GetComponent<SongButton>()!.OnClickPopUp();
        f.Step();
        Assert.True(bm.bundlePopPanel.activeSelf);
        Assert.Equal(0, bm.popUpContent.childCount);
        Assert.Equal(["tap"], f.sounds);
    }

    [Fact]
    public void Each_picture_is_read_once_and_shared_by_every_row_of_its_song_across_rebuilds()
    {
        using var f = new RewardsFixture(tutorialDone: false);
        for (int i = 0; i < 3; i++)
        {
            database.done = true;
            f.Step();
        }
        var catalogue = RunState.Current.catalogue;
        Assert.NotEmpty(catalogue.pictureReads);
        Assert.All(catalogue.pictureReads, p => Assert.Equal(1, p.Value));
        var lists = new[] { db.homeContent!, db.myMusicContent!, db.browseSoloContent!, db.LockSongContent!, db.LockSong1DayContent!, db.FirstTimeGamePlay! };
        var rows = lists.SelectMany(l => l.gameObject.GetComponentsInChildren<SongButton>(true)).ToList();
        Assert.All(rows, r => Assert.Same(catalogue.pictures[r.song!.track], r.songSprite));
        Assert.Contains(rows.GroupBy(r => r.song!.track), g => g.Count() >= 3);
    }
}
