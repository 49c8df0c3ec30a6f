/*
 * Renders sound effects at 44100 Hz and checks the sample arrays: their length and peak, that two
 * renders are equal, and that the looping one joins end to start.
 */
namespace Melodune.Synth.Tests;

public sealed class SoundEffectsTests
{
    public static TheoryData<string> Names => [.. SoundEffects.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_audible_of_its_length_and_never_clips(string name)
    {
        var s = SoundEffects.Render(name, 44100);

        Assert.Equal(2 * (int)Math.Round(SoundEffects.GetLengthSeconds(name) * 44100), s.Length);
        float peak = s.Max(Math.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.Equal(s, SoundEffects.Render(name, 44100));
    }

    [Fact]
    public void The_menu_tune_loops_without_a_jump()
    {
        var s = SoundEffects.Render("menu", 44100);

        Assert.True(SoundEffects.Loops("menu"));
        for (int ch = 0; ch < 2; ch++)
        {
            // Samples alternate between two channels: ch 0 compares s[^2] with s[0], ch 1 compares
            // s[^1] with s[1].
            float last = s[^(2 - ch)], first = s[ch], step = Math.Abs(s[2 + ch] - first);
            Assert.True(Math.Abs(first - last) < 0.05f + step, $"channel {ch}: {last} then {first}");
        }
    }
}
