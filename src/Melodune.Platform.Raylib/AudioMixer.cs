using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// Mixes the voices off the main thread, on a thread that waits on the device between buffers. Each buffer
/// reads every playing voice from where the engine clock says its source is at the moment the buffer is heard
/// (the frame's position carried forward by the time since that frame), later by the player's offset, and
/// steers the voice there.
/// </summary>
internal sealed unsafe class AudioMixer
{
    public const int Rate = 48000;
    private static AudioMixer? _current;

    private Voice[] _voices = [];
    private long _maxDriftMicros = -1;
    private int _seeks;

    private double _offsetSeconds;

    /// <summary>Seconds by which every source sounds later than the engine clock (the player's timing offset).</summary>
    public double offsetSeconds
    {
        get => Volatile.Read(ref _offsetSeconds);
        set => Volatile.Write(ref _offsetSeconds, value);
    }

    private long _mixes;

    /// <summary>Buffers mixed so far: once it has moved on by two, no buffer still reads a voice dropped before.</summary>
    public long mixes => Volatile.Read(ref _mixes);

    /// <summary>Jumps made to catch up with the engine clock (not the ones the game asked for).</summary>
    public int seeks => Volatile.Read(ref _seeks);

    public void SetVoices(Voice[] voices) => Volatile.Write(ref _voices, voices);

    /// <summary>Largest smoothed |voice − engine| in ms since the last call; null when nothing played.</summary>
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
        double offset = offsetSeconds;
        foreach (var v in voices) MixVoice(v, output, heardAt, offset);
        Interlocked.Increment(ref _mixes);
    }

    private void MixVoice(Voice v, Span<float> output, double at, double offset)
    {
        var pcm = v.pcm;
        var s = v.Read();
        if (pcm is null || !s.playing)
        {
            v.wasPlaying = false;
            return;
        }
        double target = s.time + (at - s.timestamp / (double)Stopwatch.Frequency) * s.pitch - offset;
        if (!v.started || !v.wasPlaying || s.seekVersion != v.seenSeek)
        {
            // A small jump asked for by the game (a loop's wrap) is read through rather than cut.
            if (!v.started || Math.Abs(v.cursor - target) > 0.005) v.cursor = target;
            v.follower.Restart();
            v.started = true;
            v.seenSeek = s.seekVersion;
        }
        v.wasPlaying = true;
        if (v.follower.Update(v.cursor, target, out double rate))
        {
            v.cursor = target;
            v.follower.Restart();
            Interlocked.Increment(ref _seeks);
        }
        if (v.follower.drift is { } d) RaiseMax(ref _maxDriftMicros, (long)(Math.Abs(d) * 1e6));

        double step = (double)pcm.rate / Rate * s.pitch * rate;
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
