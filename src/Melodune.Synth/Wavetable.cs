/*
 * Computes one cycle of a waveform once from its harmonics, so that oscillators can look samples
 * up instead of summing sines. The constructor fills and scales the table, Rolled supplies
 * amplitudes for it, and At reads it. The table does not change afterwards and the caller keeps
 * the phase, so one instance can serve many notes.
 */
namespace Melodune.Synth;

/// <summary>A single-cycle waveform read with linear interpolation: cheap oscillators for long renders.</summary>
internal sealed class Wavetable
{
    private const int Size = 4096;
    /// <summary>
    /// The extra entry repeats the first, so reading between the last point and the next needs no
    /// wrap.
    /// </summary>
    private readonly float[] _table = new float[Size + 1];

    /// <param name="harmonics">Amplitude of harmonic 1, 2, 3, … (sine partials).</param>
    public Wavetable(params double[] harmonics)
    {
        double peak = 0;
        var values = new double[Size];
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size, v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * x);
            values[i] = v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        // Scaling to a peak of 1 makes the amplitudes relative: (2, 1) gives the same wave as (1,
        // 0.5). At least one must be nonzero.
        for (int i = 0; i < Size; i++) _table[i] = (float)(values[i] / peak);
        _table[Size] = _table[0];
    }

    public static readonly Wavetable Sine = new(1.0);

    /// <summary>Value at <paramref name="phase"/> in cycles, [0, 1).</summary>
    public float At(double phase)
    {
        double x = phase * Size;
        // A phase just below 1 gives i = 4095 and reads entry 4096; a phase of 1 would read past
        // the table, so callers wrap first.
        int i = (int)x;
        float frac = (float)(x - i);
        return _table[i] + (_table[i + 1] - _table[i]) * frac;
    }

    /// <summary>Sawtooth-like: 1/n^slope partials.</summary>
    public static Wavetable Rolled(int count, double slope, double evenScale = 1.0)
    {
        var h = new double[count];
        // With count 3 and slope 1 the amplitudes are 1, 1/2 and 1/3. An evenScale of 0 would
        // leave only odd harmonics.
        for (int n = 1; n <= count; n++) h[n - 1] = (n % 2 == 0 ? evenScale : 1.0) / Math.Pow(n, slope);
        return new Wavetable(h);
    }
}
