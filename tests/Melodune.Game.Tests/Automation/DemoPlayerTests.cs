/*
 * Starts autoplay in demo mode with no song chosen and checks that music starts within the time
 * limit, that the chosen track is record 0, and that the home screen is hidden.
 */
using Melodune.Game.Automation;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Automation;

public sealed class DemoPlayerTests
{
    [Fact]
    public void The_demo_started_without_a_song_plays_the_first_song_of_the_list()
    {
        using var f = new GameplayFixture();
        var autoplay = new GameObject("Demo").AddComponent<Autoplay>();
        autoplay.demo = true;
        Assert.True(f.StepUntil(() => f.bm.music.isPlaying, 5));
        // Loads record 0 into mySong, so the comparison below is with the first song.
        f.bm.RD.read(0);
        Assert.Equal(f.bm.RD.mySong.track, ButtonManager.track);
        Assert.False(f.bm.Home.activeSelf);
    }
}
