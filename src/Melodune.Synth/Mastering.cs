namespace Melodune.Synth;

/// <summary>Final loudness, fades and interleaving shared by songs and sound effects.</summary>
internal static class Mastering
{
    /// <summary>
    /// Fades in over 10 ms and out over <paramref name="fadeOut"/> seconds, scales the mix to <paramref name="targetRms"/>
    /// and rounds off peaks above 0.7 with a soft knee, so every song is equally loud and none clips.
    /// </summary>
    public static float[] Finish(float[] l, float[] r, int sr, float targetRms, double fadeOut)
    {
        FinishInPlace(l, r, sr, targetRms, fadeOut);
        return Interleave(l, r);
    }

    /// <summary>As <see cref="Finish"/>, leaving the two channels apart (long songs need no third copy).</summary>
    public static void FinishInPlace(Span<float> l, Span<float> r, int sr, float targetRms, double fadeOut)
    {
        int n = l.Length;
        int fadeIn = Math.Min(n, sr / 100), fadeLen = Math.Min(n, (int)(fadeOut * sr));
        for (int i = 0; i < fadeIn; i++)
        {
            float g = (float)i / fadeIn;
            l[i] *= g; r[i] *= g;
        }
        for (int i = 0; i < fadeLen; i++)
        {
            int k = n - fadeLen + i;
            float g = (float)(0.5 * (1 + Math.Cos(Math.PI * i / fadeLen)));
            l[k] *= g; r[k] *= g;
        }
        double sum = 0;
        for (int i = 0; i < n; i++) sum += l[i] * l[i] + r[i] * r[i];
        double rms = Math.Sqrt(sum / Math.Max(1, 2 * n));
        float gain = rms > 1e-9 ? (float)(targetRms / rms) : 1f;
        for (int i = 0; i < n; i++)
        {
            l[i] = SoftLimit(l[i] * gain);
            r[i] = SoftLimit(r[i] * gain);
        }
    }

    public static float[] Interleave(float[] l, float[] r)
    {
        var output = new float[2 * l.Length];
        for (int i = 0; i < l.Length; i++)
        {
            output[2 * i] = l[i];
            output[2 * i + 1] = r[i];
        }
        return output;
    }

    private const float Knee = 0.7f;

    public static float SoftLimit(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee) return x;
        float over = (a - Knee) / (1 - Knee);
        float y = Knee + (1 - Knee) * over / (1 + over); // approaches 1, never reaches it
        return x < 0 ? -y : y;
    }
}
