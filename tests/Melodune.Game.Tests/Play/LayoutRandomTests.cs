/*
 * Checks that the layout of a song depends on the seed alone, by laying the same chart out after
 * 0, 1 and 40 extra random draws and comparing lanes and labels in row order.
 */
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

public class LayoutRandomTests
{
    private static List<(int lane, string text)> LaidOut(int seed, int drawsBefore)
    {
        using var f = new PlayFieldFixture(ChartAt(1.5, 4, 6.5, 9, 14, 16.5, 21.5, 24), seed: seed).Load();
        // What else draws before a layout in the game (sparks, ads, the missions) takes nothing from it.
        for (int i = 0; i < drawsBefore; i++) GameRandom.Range(0, 3);
        f.tiles.WriteLegend();
        return f.Lanes().Select(l => (LaneOf(l), LabelOf(l))).ToList();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void A_seed_lays_a_song_out_the_same_whatever_drew_before(int seed)
    {
        var plain = LaidOut(seed, 0);
        Assert.Equal(plain, LaidOut(seed, 1));
        Assert.Equal(plain, LaidOut(seed, 40));
        // Lyric labels such as "L0" fail this test, so a match shows that the comparison covers
        // other tiles too.
        Assert.Contains(plain, t => t.text.Length == 1 || char.IsSurrogate(t.text[0]));
    }
}
