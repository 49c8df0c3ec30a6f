namespace Melodune.Platform.Raylib.Tests;

/// <summary>
/// The mixer reads every voice on at its own pace: the song from where the engine clock put it when first heard
/// (later by the offset), a feedback sound from its own start. The clip here holds its own position: sample k of
/// an 8 kHz clip has the value k, so every mixed sample tells which moment of the clip it came from.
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

    private static Voice.State Playing(double time, float pitch = 1, int seekVersion = 1, bool music = true) =>
        new() { playing = true, time = time, timestamp = 0, pitch = pitch, volume = 1, seekVersion = seekVersion, music = music };

    private static long Ticks(double seconds) => (long)(seconds * System.Diagnostics.Stopwatch.Frequency);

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
    public void A_song_begins_where_the_engine_clock_is_when_it_is_heard(double offset, float pitch)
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
    public void The_song_reads_on_through_uneven_requests_and_a_jumping_engine_clock_and_follows_only_a_seek()
    {
        var mixer = new AudioMixer();
        var v = RampVoice();
        mixer.SetVoices([v]);
        v.Publish(Playing(0.5));
        FirstPosition(mixer, 0);
        // Requests a few ms early or late, and from buffer 10 on an engine clock 150 ms ahead (a long frame): the
        // song neither jumps nor bends its pitch; every buffer begins exactly one buffer on.
        double expected = 0.5 + BlockSeconds;
        for (int i = 1; i < 20; i++)
        {
            if (i == 10) v.Publish(Playing(0.65));
            double heard = FirstPosition(mixer, i * BlockSeconds + (i % 3 - 1) * 0.004);
            Assert.InRange(heard, expected - 0.0002, expected + 0.0002);
            expected += BlockSeconds;
        }

        // The game seeks to 2.0 s: the next buffer starts there.
        v.Publish(Playing(2.0, seekVersion: 2) with { timestamp = Ticks(20 * BlockSeconds) });
        double after = FirstPosition(mixer, 21 * BlockSeconds);
        Assert.InRange(after, 2.0 + BlockSeconds - 0.001, 2.0 + BlockSeconds + 0.001);
    }

    // A long-press sound started in a frame and stopped 0.3 s later, heard through a device that holds 40 ms:
    // whatever the player's offset, it sounds from its first sample for the whole 0.3 s.
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.300)]
    [InlineData(-0.100)]
    public void A_feedback_sound_plays_from_its_own_start_for_as_long_as_it_plays_whatever_the_offset(double offset)
    {
        const double latency = 0.040, start = 1.0, held = 0.3;
        var mixer = new AudioMixer { offsetSeconds = offset };
        var v = RampVoice();
        mixer.SetVoices([v]);
        var buffer = new float[Block * 2];
        var sounding = new List<double>();
        // The device asks for each buffer when the one before it has been handed over: buffer i is mixed at
        // Start + i·block and heard a latency later. Frames publish the state every 1/60 s.
        for (int i = 0; i * BlockSeconds < held + 0.2; i++)
        {
            double now = start + i * BlockSeconds;
            double sinceStart = Math.Floor((now - start) * 60) / 60;
            v.Publish(Playing(sinceStart, music: false) with { playing = sinceStart < held, timestamp = Ticks(start + sinceStart) });
            Array.Clear(buffer);
            mixer.Mix(buffer, now + latency);
            if (buffer.Any(x => x != 0)) sounding.Add(buffer[^2] * 32768 / ClipRate);
        }
        // The first buffer heard ends one buffer into the sound (it fades in from silence, so its end tells).
        Assert.InRange(sounding[0], BlockSeconds - 2.0 / ClipRate, BlockSeconds);
        Assert.InRange(sounding.Count * BlockSeconds, held - 1.0 / 60, held + 1.0 / 60 + BlockSeconds);
    }

    [Fact]
    public void The_song_tells_where_it_is_heard_from_the_buffer_playing_at_that_moment_and_waits_when_the_device_runs_dry()
    {
        var mixer = new AudioMixer();
        var v = RampVoice();
        mixer.SetVoices([v]);
        v.Publish(Playing(0.5));
        for (int i = 0; i < 4; i++) FirstPosition(mixer, i * BlockSeconds);
        // Slowed to half speed: the buffers already queued still play at full speed.
        v.Publish(Playing(0.5 + 4 * BlockSeconds, pitch: 0.5f) with { timestamp = Ticks(4 * BlockSeconds) });
        for (int i = 4; i < 8; i++) FirstPosition(mixer, i * BlockSeconds);
        double? atTwo = v.HeardAt(2.5 * BlockSeconds, seekVersion: 1);
        double? atSix = v.HeardAt(6.5 * BlockSeconds, seekVersion: 1);
        Assert.NotNull(atTwo);
        Assert.InRange(atTwo!.Value, 0.5 + 2.5 * BlockSeconds - 0.0002, 0.5 + 2.5 * BlockSeconds + 0.0002);
        Assert.InRange(atSix!.Value, 0.5 + 4 * BlockSeconds + 2.5 * BlockSeconds * 0.5 - 0.0002, 0.5 + 4 * BlockSeconds + 2.5 * BlockSeconds * 0.5 + 0.0002);
        // Nothing mixed after the last buffer (a stalled writer): the device runs dry and the song waits at its end.
        double end = 0.5 + 4 * BlockSeconds + 4 * BlockSeconds * 0.5;
        Assert.InRange(v.HeardAt(10 * BlockSeconds, seekVersion: 1)!.Value, end - 0.0002, end + 0.0002);
        // A seek of the game is not told from buffers mixed before it.
        Assert.Null(v.HeardAt(6.5 * BlockSeconds, seekVersion: 2));
    }

    [Fact]
    public void The_drift_control_reads_the_song_fast_while_it_tells_its_nominal_position()
    {
        const double error = 0.01;
        var mixer = new AudioMixer { songRateError = error };
        var v = RampVoice();
        mixer.SetVoices([v]);
        v.Publish(Playing(0.5));
        const int buffers = 100;
        double read = 0;
        for (int i = 0; i <= buffers; i++) read = FirstPosition(mixer, i * BlockSeconds);
        double told = v.HeardAt(buffers * BlockSeconds, seekVersion: 1)!.Value;
        Assert.InRange(told, 0.5 + buffers * BlockSeconds - 0.0002, 0.5 + buffers * BlockSeconds + 0.0002);
        Assert.InRange(read - told, buffers * BlockSeconds * error - 0.0005, buffers * BlockSeconds * error + 0.0005);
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
