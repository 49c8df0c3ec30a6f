/*
 * Turns a sound name into finished stereo samples by plain synthesis, with no audio files read.
 * Render sizes a buffer from GetLengthSeconds, lets one private method per name fill it in mono,
 * scales it to a common peak and copies it to both channels. The menu tune takes its own path: it
 * builds separate left and right channels from Voices and Bell, and returns them already scaled
 * and interleaved. Noise comes from generators seeded with fixed numbers inside each method, so no
 * state is carried from one render to the next.
 */
namespace Melodune.Synth;

/// <summary>The game's own interface sounds and the looping menu tune, made from a few lines of synthesis each.</summary>
public static class SoundEffects
{
    public static IReadOnlyList<string> Names { get; } = ["tap", "longpress", "purchase", "refusal", "rewind", "menu", "beat"];

    /// <summary>True for sounds meant to loop ("menu", "beat"): their end joins their start without a click.</summary>
    public static bool Loops(string name) => name is "menu" or "beat";

    /// <summary>The calibration's beat: a tap on every beat at 100 a minute, the first at the very start.</summary>
    public const double BeatBpm = 100;
    /// <summary>
    /// Sets the loop's length as well as its taps: 10 beats at 100 a minute make 10 * 60 / 100 = 6
    /// seconds.
    /// </summary>
    private const int BeatCount = 10;

    private const double MenuBpm = 100;
    private const int MenuBars = 8;

    /// <summary>
    /// The one source of buffer lengths, so a new sound needs an entry here and a case in Render.
    /// The menu lasts 8 * 4 * 60 / 100 = 19.2 seconds; dividing by a double BPM keeps the fraction.
    /// </summary>
    public static double GetLengthSeconds(string name) => name switch
    {
        "tap" => 0.08,
        "longpress" => 1.0,
        "purchase" => 0.7,
        "refusal" => 0.5,
        "rewind" => 0.9,
        "menu" => MenuBars * 4 * 60 / MenuBpm,
        "beat" => BeatCount * 60 / BeatBpm,
        _ => throw new ArgumentException($"unknown sound effect \"{name}\"", nameof(name)),
    };

    /// <summary>Interleaved stereo samples of the named sound.</summary>
    public static float[] Render(string name, int sampleRate = 44100)
    {
        // An unknown name throws here, which is why the default case below can only mean "menu".
        int n = (int)Math.Round(GetLengthSeconds(name) * sampleRate);
        var mono = new float[n];
        switch (name)
        {
            case "tap": Tap(mono, sampleRate); break;
            case "longpress": LongPress(mono, sampleRate); break;
            case "purchase": Purchase(mono, sampleRate); break;
            case "refusal": Refusal(mono, sampleRate); break;
            case "rewind": Rewind(mono, sampleRate); break;
            case "beat": Beat(mono, sampleRate); break;
            default: return Menu(sampleRate, n);
        }
        Normalise(mono, 0.8f);
        var stereo = new float[2 * n];
        for (int i = 0; i < n; i++) stereo[2 * i] = stereo[2 * i + 1] = mono[i];
        return stereo;
    }

    /// <summary>
    /// The pitch falls from 1500 to 1000 Hz over the first 30 ms and then stays. Phase is summed
    /// sample by sample, because sin(2πft) with a changing f would bend the pitch wrongly. The
    /// noise dies in a few milliseconds and gives only the click at the front.
    /// </summary>
    private static void Tap(float[] buf, int sr)
    {
        var rng = new Rng(7);
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sr;
            ph += (1500 - 500 * Math.Min(1, t / 0.03)) / sr;
            buf[i] = (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t * 70) + rng.NextSigned() * 0.5 * Math.Exp(-t * 900));
        }
        FadeEdges(buf, sr);
    }

    // Each tap starts on the sample its beat falls on, so the loop's beats stay exactly 60 / BPM apart.
    private static void Beat(float[] buf, int sr)
    {
        var tap = new float[(int)Math.Round(GetLengthSeconds("tap") * sr)];
        Tap(tap, sr);
        for (int k = 0; k < BeatCount; k++)
        {
            // Rounded from the beat's own time rather than by adding a step, so errors cannot
            // build up. At 44100 Hz beat 3 starts at 3 * 26460 = 79380.
            long at = (long)Math.Round(k * 60 / BeatBpm * sr);
            for (int i = 0; i < tap.Length && at + i < buf.Length; i++) buf[at + i] += tap[i];
        }
    }

    private static void LongPress(float[] buf, int sr)
    {
        foreach (var (midi, gain) in new[] { (76, 0.5), (83, 0.35), (88, 0.2) })
        {
            double f = MusicTheory.Frequency(midi);
            for (int i = 0; i < buf.Length; i++)
            {
                double t = (double)i / sr;
                // After a 20 ms rise the level swings between 0.2 and 1.0 six times a second.
                double env = Math.Min(1, t / 0.02) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 6 * t));
                // The phase f * t * (1 + 0.03t) has the slope f * (1 + 0.06t), so the pitch climbs
                // 6% over the one second.
                buf[i] += (float)(gain * env * Math.Sin(2 * Math.PI * f * t * (1 + 0.03 * t)));
            }
        }
        FadeEdges(buf, sr, tail: 0.25);
    }

    private static void Purchase(float[] buf, int sr)
    {
        int[] notes = [72, 76, 79, 84];
        // Each bell starts 70 ms after the one before and rings on beneath it; the last decays
        // more slowly, so the top note is left sounding.
        for (int k = 0; k < notes.Length; k++) Bell(buf, sr, 0.07 * k, notes[k], k == 3 ? 4.0 : 9.0);
        FadeEdges(buf, sr);
    }

    private static void Refusal(float[] buf, int sr)
    {
        foreach (var (start, midi) in new[] { (0.0, 52), (0.2, 48) })
        {
            double f = MusicTheory.Frequency(midi);
            int from = (int)(start * sr);
            for (int i = from; i < buf.Length; i++)
            {
                double t = (double)(i - from) / sr;
                // A sawtooth from -1 to 1, taken from the distance to the nearest whole cycle: f *
                // t = 0.25 gives 0.5, and 0.5 jumps to -1.
                double saw = 2 * (f * t - Math.Floor(f * t + 0.5));
                buf[i] += (float)(0.5 * saw * Math.Min(1, t / 0.005) * Math.Exp(-t * 9));
            }
        }
        // Filter before fading: the filter carries earlier samples forward, so run last it would
        // lift the end off zero again.
        Voices.OnePoleLowpass(buf, 1400, sr);
        FadeEdges(buf, sr);
    }

    private static void Rewind(float[] buf, int sr)
    {
        var rng = new Rng(11);
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            // x runs from 0 to 1 over the sound, so 0.9 must match the "rewind" length in
            // GetLengthSeconds. A longer buffer would push the envelope 1 - x below zero.
            double t = (double)i / sr, x = t / 0.9;
            // Falls by equal ratios from 1400 to 150 Hz, about 458 Hz halfway, with an 8% wobble
            // 18 times a second.
            double f = 1400 * Math.Pow(150.0 / 1400, x) * (1 + 0.08 * Math.Sin(2 * Math.PI * 18 * t));
            ph += f / sr;
            double env = Math.Min(1, t / 0.01) * (1 - x);
            buf[i] = (float)(env * (0.6 * Math.Sin(2 * Math.PI * ph) + 0.15 * rng.NextSigned()));
        }
        FadeEdges(buf, sr);
    }

    /// <summary>Eight bars of I–vi–IV–V in F with a bell tune; tails past the end wrap to the start so the loop is seamless.</summary>
    private static float[] Menu(int sr, int n)
    {
        var l = new float[n];
        var r = new float[n];
        var rng = new Rng(2024);
        var scale = MusicTheory.Scale("major");
        double beat = 60 / MenuBpm, bar = 4 * beat;
        int tonic = 53; // F3
        int[] degrees = [1, 6, 4, 5];
        // Sixteen notes fill eight bars exactly, so the tune ends where the loop does; changing
        // MenuBars alone would cut or repeat it.
        int[] melody = [4, 2, 0, 2, 4, 4, 5, 4, 2, 1, 0, 1, 2, 4, 3, 1]; // scale steps, two per bar
        for (int b = 0; b < MenuBars; b++)
        {
            int degree = degrees[b % 4];
            long at = (long)Math.Round(b * bar * sr);
            // Odd b adds a seventh, which falls on degrees 6 and 5. The pad draws from the shared
            // rng, so the order of these calls affects the result.
            var chord = MusicTheory.Chord(scale, degree, seventh: b % 2 == 1).Select(o => tonic + 12 + o).ToArray();
            var (pl, pr) = Voices.Pad(chord, bar, sr, rng);
            AddWrapped(l, pl, at, 0.9f);
            AddWrapped(r, pr, at, 0.9f);
            // Degrees count from 1 but scale steps from 0, hence degree - 1. At 0.45 of a bar plus
            // its short release, the note ends before its repeat half a bar later.
            var bass = Voices.Bass(tonic - 12 + MusicTheory.StepOffset(scale, degree - 1), bar * 0.45, sr);
            AddWrapped(l, bass, at, 0.25f);
            AddWrapped(r, bass, at, 0.25f);
            AddWrapped(l, bass, at + (long)(2 * beat * sr), 0.18f);
            AddWrapped(r, bass, at + (long)(2 * beat * sr), 0.18f);
            for (int k = 0; k < 2; k++)
            {
                var bell = new float[(int)(1.2 * sr)];
                Bell(bell, sr, 0, tonic + 24 + MusicTheory.StepOffset(scale, melody[(2 * b + k) % melody.Length]), 3.5);
                long noteAt = at + (long)Math.Round(k * 2 * beat * sr);
                AddWrapped(l, bell, noteAt, 0.16f);
                AddWrapped(r, bell, noteAt, 0.2f);
            }
        }
        var stereo = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            stereo[2 * i] = l[i];
            stereo[2 * i + 1] = r[i];
        }
        // Both channels are scaled together by one gain, which keeps the balance between them.
        Normalise(stereo, 0.6f);
        return stereo;
    }

    /// <summary>
    /// Adds a struck note from start to the end of the buffer, on top of what is there. The second
    /// partial, at 2.76 times the pitch, is not a harmonic and fades faster, which gives the
    /// metallic strike.
    /// </summary>
    private static void Bell(float[] buf, int sr, double start, int midi, double decay)
    {
        double f = MusicTheory.Frequency(midi);
        int from = (int)(start * sr);
        for (int i = from; i < buf.Length; i++)
        {
            double t = (double)(i - from) / sr;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t * decay);
            buf[i] += (float)(env * (0.6 * Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(2 * Math.PI * 2.76 * f * t) * Math.Exp(-t * 6)));
        }
    }

    /// <summary>
    /// Positions past the end go round to the front. At 44100 Hz the last bar's pad starts at
    /// 740880 of 846720 samples, so its 0.6 second release lands on the loop's opening. at must not
    /// be negative.
    /// </summary>
    private static void AddWrapped(float[] dst, float[] src, long at, float gain)
    {
        for (long i = 0; i < src.Length; i++) dst[(at + i) % dst.Length] += src[i] * gain;
    }

    /// <summary>
    /// Fades only the end, in a straight line to exactly zero on the last sample. With the default
    /// tail at 44100 Hz that covers 882 samples; a shorter buffer is faded whole.
    /// </summary>
    private static void FadeEdges(float[] buf, int sr, double tail = 0.02)
    {
        int edge = Math.Min(buf.Length, (int)(tail * sr));
        for (int i = 0; i < edge; i++) buf[buf.Length - 1 - i] *= (float)i / edge;
    }

    private static void Normalise(float[] buf, float peak)
    {
        float max = 0;
        foreach (float v in buf) max = Math.Max(max, Math.Abs(v));
        // Silence has no peak to scale by, and dividing by it would give infinity.
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
