using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// Mixes the voices off the main thread, on a thread that waits on the device between buffers. Every voice reads
/// on at its own pace from where it began and never bends to the engine clock: the song is the clock the field
/// follows during a run, so each buffer tells its voice where it is heard (<see cref="Voice.Hear"/>). A song
/// begins where the engine clock puts it at the moment its first buffer is heard, later by the player's offset;
/// a feedback sound begins at its own start whenever it is first heard.
/// </summary>
internal sealed unsafe class AudioMixer
{
    public const int Rate = 48000;
    private static AudioMixer? _current;

    private Voice[] _voices = [];
    private long _maxDriftMicros = -1;

    private double _offsetSeconds;

    /// <summary>Seconds by which the song sounds later than the engine clock (the player's timing offset).</summary>
    public double offsetSeconds
    {
        get => Volatile.Read(ref _offsetSeconds);
        set => Volatile.Write(ref _offsetSeconds, value);
    }

    private double _songRateError;

    /// <summary>
    /// For the drift control of the sync measurement: the song is read this much faster (200e-6 is 200 ppm)
    /// while it still tells the engine its nominal position, so the field falls behind what is heard.
    /// </summary>
    public double songRateError
    {
        get => Volatile.Read(ref _songRateError);
        set => Volatile.Write(ref _songRateError, value);
    }

    private long _mixes;

    /// <summary>Buffers mixed so far: once it has moved on by two, no buffer still reads a voice dropped before.</summary>
    public long mixes => Volatile.Read(ref _mixes);

    public void SetVoices(Voice[] voices) => Volatile.Write(ref _voices, voices);

    /// <summary>Largest |song − engine clock| in ms since the last call; null when no song played.</summary>
    public double? TakeMaxDriftMs()
    {
        long us = Interlocked.Exchange(ref _maxDriftMicros, -1);
        return us < 0 ? null : us / 1000.0;
    }

    public static delegate* unmanaged[Cdecl]<void*, uint, void> Attach(AudioMixer mixer)
    {
        Volatile.Write(ref _current, mixer);
        return &Fill;
    }

    public static void Detach() => Volatile.Write(ref _current, null);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        output.Clear();
        // The window library's device does not say when a buffer will be heard: it is mixed for now.
        try { Volatile.Read(ref _current)?.Mix(output, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency); }
        catch (Exception) { output.Clear(); }
    }

    /// <summary>Mixes one buffer whose first sample is heard at clock reading <paramref name="heardAt"/> (seconds).</summary>
    internal void Mix(Span<float> output, double heardAt)
    {
        var voices = Volatile.Read(ref _voices);
        double offset = offsetSeconds, error = songRateError;
        foreach (var v in voices) MixVoice(v, output, heardAt, offset, error);
        Interlocked.Increment(ref _mixes);
    }

    private void MixVoice(Voice v, Span<float> output, double at, double offset, double rateError)
    {
        var pcm = v.pcm;
        var s = v.Read();
        if (pcm is null || !s.playing)
        {
            v.wasPlaying = false;
            v.Hear(null);
            return;
        }
        // Where the engine clock puts the song when this buffer is heard.
        double clock = s.time + (at - s.timestamp / (double)Stopwatch.Frequency) * s.pitch - offset;
        bool seek = !v.started || s.seekVersion != v.seenSeek;
        if (seek || !v.wasPlaying)
        {
            if (!s.music)
            {
                // A feedback sound plays from its own position, without the offset: a resume reads on.
                if (seek) v.cursor = s.time;
            }
            // A resumed song that is a few ms out is read through rather than cut.
            else if (seek || Math.Abs(v.cursor - clock) > 0.005) v.cursor = clock;
            if (seek) v.ahead = 0;
            v.started = true;
            v.seenSeek = s.seekVersion;
        }
        v.wasPlaying = true;
        double reported = v.cursor - v.ahead;
        if (s.music)
        {
            v.Hear(new Voice.Heard(at, reported, s.pitch, s.seekVersion, output.Length / 2 / (double)Rate));
            RaiseMax(ref _maxDriftMicros, (long)(Math.Abs(reported - clock) * 1e6));
        }

        double rate = s.music ? 1 + rateError : 1;
        double step = (double)pcm.rate / Rate * s.pitch * rate;
        if (s.music) v.ahead += output.Length / 2 * ((double)pcm.rate / Rate * s.pitch) * (rate - 1) / pcm.rate;
        double pos = v.cursor * pcm.rate;
        var samples = pcm.samples;
        long frames = pcm.frames;
        int n = output.Length / 2;
        float from = v.lastVolume, to = Math.Clamp(s.volume, 0, 1);
        const float scale = 1f / 32768;
        for (int i = 0; i < n; i++, pos += step)
        {
            if (pos >= frames - 1)
            {
                if (!s.loop || frames < 2) break;
                pos -= frames - 1;
            }
            if (pos < 0) continue;
            long k = (long)pos;
            float f = (float)(pos - k);
            float vol = (from + (to - from) * i / n) * scale;
            long a = k * 2;
            output[2 * i] += (samples[a] + (samples[a + 2] - samples[a]) * f) * vol;
            output[2 * i + 1] += (samples[a + 1] + (samples[a + 3] - samples[a + 1]) * f) * vol;
        }
        v.lastVolume = to;
        v.cursor = pos / pcm.rate;
    }

    private static void RaiseMax(ref long field, long value)
    {
        long seen = Volatile.Read(ref field);
        while (value > seen)
        {
            long was = Interlocked.CompareExchange(ref field, value, seen);
            if (was == seen) return;
            seen = was;
        }
    }
}
