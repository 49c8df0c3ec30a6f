using BenchmarkDotNet.Attributes;
using System.Numerics;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Target: a chart whose lines all come at one time stays near-linear in the physics step. Rows of one lane
/// box each, all at the same depth, with the bar's two trigger zones passing through them; a frame's cost
/// should grow with the number of rows, not with its square.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private Engine _engine = null!;

    [Params(1_000, 10_000)]
    public int rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { randomSeed = 7 });
        using (_engine.DeferAwake())
        {
            for (int r = 0; r < rows; r++)
            {
                var tile = new GameObject("Tile");
                tile.transform.localPosition = new Vector3(0, 0, 4);
                tile.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.2f, 1.8f);
            }
            var bar = new GameObject("Bar");
            foreach (var (tag, z, depth) in new[] { ("perfect", 0f, 1.5f), ("end", -1.5f, 0.5f) })
            {
                var go = new GameObject(tag, bar.transform) { tag = tag };
                go.transform.localPosition = new Vector3(0, 0, z);
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(3.2f, 1f, depth);
            }
            // The zones sit in the crowd: every step sweeps through all of it.
            bar.transform.localPosition = new Vector3(0, 0, 4);
        }
        for (int i = 0; i < 10; i++) _engine.Tick(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void Frame() => _engine.Tick(1.0 / 60);
}
