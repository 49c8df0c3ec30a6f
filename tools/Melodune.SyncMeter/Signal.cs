using System.Numerics;

namespace Melodune.SyncMeter;

/// <summary>Resampling and the cross-correlation (phase transform) that finds where a piece of recording lies in the song.</summary>
public static class Signal
{
    public const int Rate = 16000;

    /// <summary>To <see cref="Rate"/>: a moving average over one output step, then linear interpolation.</summary>
    public static float[] Resample(float[] x, int rate)
    {
        int width = Math.Max(1, (int)Math.Round(rate / (double)Rate));
        var smooth = new float[x.Length];
        double sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i];
            if (i >= width) sum -= x[i - width];
            smooth[i] = (float)(sum / width);
        }
        // The average lags by half its width; read it that much later.
        double shift = (width - 1) / 2.0;
        int n = (int)((long)x.Length * Rate / rate);
        var y = new float[n];
        for (int j = 0; j < n; j++)
        {
            double p = j * (double)rate / Rate + shift;
            int k = (int)p;
            if (k + 1 >= smooth.Length) break;
            double f = p - k;
            y[j] = (float)(smooth[k] + (smooth[k + 1] - smooth[k]) * f);
        }
        return y;
    }

    /// <summary>
    /// Where <paramref name="piece"/> best matches inside <paramref name="within"/>: the offset in samples
    /// (with a sub-sample refinement), how clearly the peak stands out over the mean, and how far it rises over
    /// the best other place (repeated bars of a song match almost as well).
    /// </summary>
    public static (double offset, double clarity, double unique) Locate(ReadOnlySpan<float> piece, ReadOnlySpan<float> within)
    {
        int size = 1;
        while (size < within.Length + piece.Length) size <<= 1;
        var a = new Complex[size];
        var b = new Complex[size];
        for (int i = 0; i < piece.Length; i++) a[i] = piece[i];
        for (int i = 0; i < within.Length; i++) b[i] = within[i];
        Fft(a, false);
        Fft(b, false);
        for (int i = 0; i < size; i++)
        {
            var c = b[i] * Complex.Conjugate(a[i]);
            double m = c.Magnitude;
            b[i] = m > 1e-12 ? c / m : Complex.Zero;
        }
        Fft(b, true);
        int lags = within.Length - piece.Length + 1;
        int best = 0;
        double bestValue = double.MinValue, total = 0;
        for (int k = 0; k < lags; k++)
        {
            double v = b[k].Real;
            total += Math.Abs(v);
            if (v > bestValue) { bestValue = v; best = k; }
        }
        double offset = best;
        if (best > 0 && best < lags - 1)
        {
            double l = b[best - 1].Real, r = b[best + 1].Real;
            double den = l - 2 * bestValue + r;
            if (den < 0) offset += 0.5 * (l - r) / den;
        }
        double mean = total / lags;
        // Another peak: anything more than 10 ms away from the best.
        int apart = Rate / 100;
        double second = double.MinValue;
        for (int k = 0; k < lags; k++)
            if (Math.Abs(k - best) > apart) second = Math.Max(second, b[k].Real);
        double unique = second > 0 ? bestValue / second : double.PositiveInfinity;
        return (offset, mean > 0 ? bestValue / mean : 0, unique);
    }

    private static void Fft(Complex[] x, bool inverse)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
        if (inverse) for (int i = 0; i < n; i++) x[i] /= n;
    }
}
