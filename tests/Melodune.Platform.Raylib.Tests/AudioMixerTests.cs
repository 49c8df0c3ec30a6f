namespace Melodune.Platform.Raylib.Tests;

/// <summary>
/// The mixer reads each voice where the engine clock puts its source at the moment a buffer is heard. The clip
/// here holds its own position: sample k of an 8 kHz clip has the value k, so every mixed sample tells which
/// moment of the clip it came from.
/// </summary>
public sealed class AudioMixerTests
{
    private const int ClipRate = 8000;
    private const int Block = 480;
    private static readonly double BlockSeconds = Block / (double)AudioMixer.Rate;

    private static Voice RampVoice()
    {
        var samples = new short[ClipRate * 2 * 3];
        for (int k = 0; k < samples.Length / 2; k++) samples[2 * k] = samples[2 * k + 1] = (short)Math.Min(short.MaxValue, k);
        var v = new Voice(new AudioClip("ramp", 3, (string?)null));
        v.SetPcm(new Pcm(samples, ClipRate));
        return v;
    }

    private static Voice.State Playing(double time, float pitch = 1, int seekVersion = 1) =>
        new() { playing = true, time = time, timestamp = 0, pitch = pitch, volume = 1, seekVersion = seekVersion };

    /// <summary>Clip seconds of the first sample of a buffer mixed for <paramref name="heardAt"/>.</summary>
    private static double FirstPosition(AudioMixer mixer, double heardAt)
    {
        var buffer = new float[Block * 2];
        mixer.Mix(buffer, heardAt);
        return buffer[0] * 32768 / ClipRate;
    }

    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(0.080, 1f)]
    [InlineData(-0.030, 1f)]
    [InlineData(0.0, 1.5f)]
    public void A_buffer_sounds_the_clip_where_the_engine_clock_is_when_it_is_heard(double offset, float pitch)
    {
        var mixer = new AudioMixer { offsetSeconds = offset };
        var v = RampVoice();
        mixer.SetVoices([v]);
        v.Publish(Playing(0.5, pitch));
        // The first buffer fades in from silence; the second is read at full volume.
        FirstPosition(mixer, 0.1);
        double heard = FirstPosition(mixer, 0.1 + BlockSeconds);
        double expected = 0.5 + (0.1 + BlockSeconds) * pitch - offset;
        Assert.InRange(heard, expected - 0.0005, expected + 0.0005);
    }

    [Fact]
    public void Uneven_requests_read_on_without_a_jump_and_a_seek_of_the_game_is_followed()
    {
        var mixer = new AudioMixer();
        var v = RampVoice();
        mixer.SetVoices([v]);
        v.Publish(Playing(0.5));
        FirstPosition(mixer, 0);
        // Requests a few ms early or late: the voice keeps reading from where it was.
        double expected = 0.5 + BlockSeconds;
        for (int i = 1; i < 20; i++)
        {
            double heard = FirstPosition(mixer, i * BlockSeconds + (i % 3 - 1) * 0.004);
            Assert.InRange(heard, expected - 0.001, expected + 0.001);
            expected = heard + BlockSeconds;
        }
        Assert.Equal(0, mixer.seeks);

        // The game seeks to 2.0 s: the next buffer starts there, and it is not a catch-up of the device.
        v.Publish(Playing(2.0, seekVersion: 2) with { timestamp = (long)(20 * BlockSeconds * System.Diagnostics.Stopwatch.Frequency) });
        double after = FirstPosition(mixer, 21 * BlockSeconds);
        Assert.InRange(after, 2.0 + BlockSeconds - 0.001, 2.0 + BlockSeconds + 0.001);
        Assert.Equal(0, mixer.seeks);
    }

    [Fact]
    public void A_paused_or_stopped_voice_is_silent()
    {
        var mixer = new AudioMixer();
        var v = RampVoice();
        mixer.SetVoices([v]);
        v.Publish(Playing(1.0) with { playing = false });
        var buffer = new float[Block * 2];
        mixer.Mix(buffer, 0.5);
        Assert.All(buffer, s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_dropped_voice_keeps_its_samples_until_the_mixer_has_moved_two_buffers_past_it()
    {
        var mixer = new AudioMixer();
        var v = RampVoice();
        var watched = RampVoice();
        var pcm = watched.pcm!;
        v.Publish(Playing(0));
        watched.Publish(Playing(0));
        mixer.SetVoices([v, watched]);
        FirstPosition(mixer, 0);

        var retired = new RetiredSamples();
        retired.Add(watched.Retire()!);
        mixer.SetVoices([v]);
        for (int pass = 0; pass < 2; pass++)
        {
            retired.Free(mixer.mixes);
            Assert.False(pcm.released, $"released after {pass} buffers");
            FirstPosition(mixer, 0);
        }
        retired.Free(mixer.mixes);
        Assert.True(pcm.released);
        Assert.Equal(0, retired.count);
        // Samples that arrive for a voice already dropped are the loader's to free.
        Assert.False(watched.SetPcm(new Pcm(new short[4], ClipRate)));
    }
}
