/*
 * Renders single notes and drum hits as float buffers, and holds the filter and mixing helpers
 * they need. The pitched voices step a phase through shared Wavetable cycles, shape it with an
 * envelope and, except for the lead, pass it through OnePoleLowpass. The drums mix sine sweeps and
 * noise in the same per-sample way. The Wavetable fields are shared by all notes and only read
 * after construction, while phases and filter memory are local to each call. Callers pass in the
 * Rng where one is needed, so its state moves on from call to call.
 */
namespace Melodune.Synth;

/// <summary>The instruments of the arrangement. Each renders one short piece that the arranger places, often many times.</summary>
internal static class Voices
{
    private static readonly Wavetable PadWave = new(1.0, 0.35, 0.18, 0.08);
    private static readonly Wavetable BassWave = Wavetable.Rolled(8, 1.4);
    private static readonly Wavetable[] LeadWaves =
    [
        new(1.0, 0.0, 0.22, 0.0, 0.08),          // soft flute
        new(1.0, 0.45, 0.25, 0.12, 0.06),        // reed
        new(1.0, 0.2, 0.33, 0.05, 0.2, 0.03),    // hollow square-ish
    ];
    private static readonly Wavetable LeadBright = Wavetable.Rolled(10, 1.0);

    /// <summary>A chord held for <paramref name="seconds"/>, with a slow attack and a release tail after it. Stereo, separate channels.</summary>
    public static (float[] L, float[] R) Pad(int[] midiNotes, double seconds, int sr, Rng rng)
    {
        const double attack = 0.35, release = 0.6;
        // The release comes on top of the asked length: 2.4 seconds of chord gives a 3 second
        // buffer, whose tail is meant to overlap what follows.
        int held = (int)(seconds * sr), total = held + (int)(release * sr);
        var l = new float[total];
        var r = new float[total];
        // Shared out among the notes, so a four-note chord is not louder than a triad by design.
        float level = 0.16f / midiNotes.Length;
        foreach (int note in midiNotes)
        {
            double f = MusicTheory.Frequency(note);
            // Left is tuned 5 cents flat and right 5 cents sharp, a ratio of about 1.0029 each
            // way, so the channels drift apart and sound wide.
            double incL = f * Math.Pow(2, -5 / 1200.0) / sr, incR = f * Math.Pow(2, 5 / 1200.0) / sr;
            // Random start phases keep the notes from all peaking together at the first sample.
            // Each note takes two draws, so the chord's size changes what later users of rng
            // receive.
            double pl = rng.NextDouble(), pr = rng.NextDouble();
            for (int i = 0; i < total; i++)
            {
                double t = (double)i / sr;
                double env = t < attack ? t / attack : 1.0;
                if (i >= held) env *= 1.0 - (double)(i - held) / (total - held);
                float e = (float)(env * level);
                l[i] += PadWave.At(pl) * e;
                r[i] += PadWave.At(pr) * e;
                // One subtraction is enough to bring the phase back into [0, 1), as Wavetable.At
                // requires, while the step is below one cycle per sample.
                pl += incL; if (pl >= 1) pl -= 1;
                pr += incR; if (pr >= 1) pr -= 1;
            }
        }
        OnePoleLowpass(l, 1800, sr);
        OnePoleLowpass(r, 1800, sr);
        return (l, r);
    }

    /// <summary>A plucked bass note; mono.</summary>
    public static float[] Bass(int midi, double seconds, int sr)
    {
        // The extra 50 ms hold the release, so the buffer is a little longer than the note.
        int n = (int)((seconds + 0.05) * sr);
        var buf = new float[n];
        double f = MusicTheory.Frequency(midi), inc = f / sr, sub = 0, ph = 0;
        int held = (int)(seconds * sr);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // A 4 ms rise, then a pluck that settles from full level towards 0.65.
            double env = Math.Min(1.0, t / 0.004) * (0.65 + 0.35 * Math.Exp(-t * 9));
            if (i >= held) env *= 1.0 - (double)(i - held) / (n - held);
            buf[i] = (float)(env * (0.55 * BassWave.At(ph) + 0.45 * Wavetable.Sine.At(sub)));
            ph += inc; if (ph >= 1) ph -= 1;
            // Half the step gives a sine one octave below the note.
            sub += inc * 0.5; if (sub >= 1) sub -= 1;
        }
        OnePoleLowpass(buf, 900, sr);
        return buf;
    }

    public static float[] Kick(int sr)
    {
        int n = (int)(0.38 * sr);
        var buf = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // The pitch drops from 161 Hz towards 46 Hz and is about 69 Hz after 50 ms; this fast
            // fall makes the thump.
            double f = 46 + 115 * Math.Exp(-t * 32);
            ph += f / sr; if (ph >= 1) ph -= 1;
            buf[i] = (float)(Wavetable.Sine.At(ph) * Math.Exp(-t * 8.5) * Math.Min(1.0, t / 0.001));
        }
        return buf;
    }

    public static float[] Snare(int sr, Rng rng)
    {
        int n = (int)(0.22 * sr);
        var buf = new float[n];
        double ph = 0;
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            float noise = rng.NextSigned();
            // Taking away part of the previous draw thins the low end: a steady input of 1 comes
            // out as 0.4, while one alternating between 1 and -1 reaches 1.6.
            float hp = noise - 0.6f * prev;
            prev = noise;
            ph += 185.0 / sr; if (ph >= 1) ph -= 1;
            // The noise outlasts the 185 Hz body, which decays at 35 a second against 20.
            buf[i] = (float)(0.55 * hp * Math.Exp(-t * 20) + 0.5 * Wavetable.Sine.At(ph) * Math.Exp(-t * 35));
        }
        OnePoleLowpass(buf, 6000, sr);
        return buf;
    }

    public static float[] Hat(int sr, Rng rng, double decay)
    {
        int n = (int)(0.09 * sr);
        var buf = new float[n];
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            float noise = rng.NextSigned();
            // The full difference of neighbouring draws cancels anything steady and leaves the
            // high hiss; the half makes up for two draws adding. A larger decay gives a shorter,
            // tighter hat.
            buf[i] = (float)((noise - prev) * 0.5 * Math.Exp(-t * decay));
            prev = noise;
        }
        return buf;
    }

    /// <summary>
    /// One lead note. It starts at sample 0 with a 3 ms attack (so every tile's moment is heard), holds through
    /// <paramref name="seconds"/> and ends with a 25 ms release inside that length. Long notes get a delayed vibrato.
    /// </summary>
    public static float[] Lead(int midi, double seconds, int timbre, int sr)
    {
        var buf = new float[LeadLength(seconds, sr)];
        LeadInto(buf, midi, timbre, sr);
        return buf;
    }

    /// <summary>
    /// Callers of LeadInto can size their buffer with this. It is never below one sample, even for
    /// a length of zero.
    /// </summary>
    public static int LeadLength(double seconds, int sr) => Math.Max(1, (int)(seconds * sr));

    /// <summary>As <see cref="Lead"/>, written over the whole of <paramref name="buf"/> (its length is the note's).</summary>
    public static void LeadInto(Span<float> buf, int midi, int timbre, int sr)
    {
        const double attack = 0.003, release = 0.025;
        int n = buf.Length;
        // Timbre numbers wrap round the list, so 4 picks the second wave; they must not be
        // negative.
        var wave = LeadWaves[timbre % LeadWaves.Length];
        double f = MusicTheory.Frequency(midi), inc = f / sr, ph = 0, vib = 0;
        double vibInc = 5.2 / sr;
        // A note shorter than the release starts releasing at sample 0, so the attack and release
        // are multiplied together.
        int releaseStart = Math.Max(0, n - (int)(release * sr)), attackEnd = (int)(attack * sr), vibStart = (int)(0.25 * sr);
        // Multiplying by a fixed step each sample gives the same curves as Math.Exp without
        // calling it in the loop.
        double decay = 1, decayStep = Math.Exp(-14.0 / sr), bright = 1, brightStep = Math.Exp(-28.0 / sr);
        for (int i = 0; i < n; i++)
        {
            double env;
            if (i < attackEnd) env = (double)i / attackEnd;
            else
            {
                // The decay begins only once the attack is over, so the level falls smoothly from
                // 1.0 towards 0.7.
                env = 0.7 + 0.3 * decay;
                decay *= decayStep;
            }
            if (i >= releaseStart) env *= (double)(n - i) / (n - releaseStart);
            // Starts as an even mix with the brighter wave and moves to the plain timbre as bright
            // fades.
            float v = (float)((1 - 0.5 * bright) * wave.At(ph) + 0.5 * bright * LeadBright.At(ph));
            bright *= brightStep;
            buf[i] = (float)(v * env);
            // Vibrato starts after 0.25 seconds and grows over 0.3 seconds to 0.6% of the pitch,
            // so it enters without a jump.
            double depth = i > vibStart ? Math.Min(1.0, (double)(i - vibStart) / (0.3 * sr)) * 0.006 : 0.0;
            ph += inc * (1 + depth * Wavetable.Sine.At(vib));
            if (ph >= 1) ph -= 1;
            vib += vibInc; if (vib >= 1) vib -= 1;
        }
    }

    /// <summary>
    /// Filters in place: each output moves a fraction a of the way to its input, about 0.23 for
    /// 1800 Hz at 44100. The memory starts at zero on each call, so filtering a buffer in pieces
    /// would leave a step at each join.
    /// </summary>
    public static void OnePoleLowpass(float[] buf, double cutoff, int sr)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sr)), y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from frame <paramref name="at"/>, clipped to the buffer.</summary>
    public static void AddAt(Span<float> dst, ReadOnlySpan<float> src, long at, float gain)
    {
        // With at = -3, ten source samples and room for five, i runs from 3 to 7 and fills 0 to 4.
        // A piece wholly outside gives to <= from, and nothing is written.
        long from = Math.Max(0, -at), to = Math.Min(src.Length, dst.Length - at);
        for (long i = from; i < to; i++) dst[(int)(at + i)] += src[(int)i] * gain;
    }
}
