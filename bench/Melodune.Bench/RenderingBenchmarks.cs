using BenchmarkDotNet.Attributes;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Targets: finding the main camera costs the same however many objects the scene holds, and making a box
/// renderer and setting its colour allocates nothing beyond the component itself.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private Engine engine = null!;
    private GameObject holder = null!;

    [Params(100, 10_000)]
    public int objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { randomSeed = 7 });
        for (int i = 0; i < objects; i++) new GameObject("Filler");
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        holder = new GameObject("Boxes");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public Camera? MainCamera() => Camera.main;

    [Benchmark]
    public void ColourABox()
    {
        var box = holder.AddComponent<BoxRenderer>();
        box.material.color = Color.red;
        box.material.emission = Color.white;
        Component.DestroyImmediate(box);
    }
}
