using BenchmarkDotNet.Attributes;
using Melodune.Synth;

namespace Melodune.Bench;

/// <summary>Target: rendering the longest shipped song takes at most 0.5 s (the game renders it once, then caches it).</summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private SongDescription _longest = null!;

    [GlobalSetup]
    public void Setup()
    {
        string songs = Path.Combine(AppContext.BaseDirectory, "Content", "Songs");
        _longest = Directory.GetFiles(songs, "*" + AudioCache.SongSuffix)
            .Select(SongDescription.Load)
            .MaxBy(d => d.DurationMs)!;
    }

    [Benchmark]
    public float[] RenderLongestSong() => SongRenderer.Render(_longest, AudioCache.SampleRate);
}
