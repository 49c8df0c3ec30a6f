using Melodune.Game.Models;

namespace Melodune.Game.Tests.Play;

public class PressTimingTests
{
    private static readonly double[] Edges = { -101, -99, 99, 101 };

    /// <summary>Every row of a shipped song pressed just inside or just outside the Perfect window, whatever the frame rate.</summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(30, true)]
    [InlineData(60, true)]
    [InlineData(144, true)]
    public void Presses_99_ms_off_the_line_are_Perfect_and_101_ms_off_are_not(int fps, bool touch)
    {
        var delays = Enumerable.Range(0, 12).Select(i => Edges[i % Edges.Length]).ToList();
        var hits = PressWindow.Play(fps, delays, touch);

        Assert.Equal(delays.Count, hits.Count);
        Assert.All(hits, h =>
        {
            Assert.Equal(Math.Abs(h.delayMs) < 100 ? HitOutcome.Perfect : HitOutcome.InTheZone, h.outcome);
            // The timing shown beside the word is the press's own, not its frame's.
            Assert.Equal(h.delayMs, h.offsetMs, 0.5);
        });
    }
}
