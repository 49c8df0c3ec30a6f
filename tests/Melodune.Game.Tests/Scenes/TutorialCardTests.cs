using Melodune.Game.Play;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>The tutorial's cards while the run waits for its Start tile: no countdown under them.</summary>
public class TutorialCardTests
{
    [Fact]
    public void A_late_first_line_does_not_count_down_while_the_welcome_card_waits_for_the_start_tile()
    {
        using var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong("Believer").StepSeconds(0.3);
        var panel = f.tiles.CountDownPanel!;
        Assert.True(panel.activeSelf, "Believer's first line comes late, so the layout shows the countdown");
        Assert.True(f.gm.StartIntro!.activeSelf);
        float before = CountDown.CT;
        f.StepSeconds(6);
        Assert.Equal(before, CountDown.CT);
        Assert.Equal("", panel.GetComponentInChildren<Text>()!.text);

        f.PressStart().StepSeconds(0.5);
        Assert.InRange(CountDown.CT, before - 0.6f, before - 0.4f);
        Assert.StartsWith("Get Ready ", panel.GetComponentInChildren<Text>()!.text);
    }
}
