namespace Melodune.Synth;

/// <summary>SplitMix64: a tiny deterministic generator, so a seed gives the same music on every runtime.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform integer in [0, count).</summary>
    public int Next(int count) => (int)(NextULong() % (ulong)count);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (float)(NextDouble() * 2.0 - 1.0);
}
