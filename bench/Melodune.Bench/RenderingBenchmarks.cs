/*
 * Measures two costs on a headless engine: looking up the main camera among 100 or 10,000 other
 * objects, and setting the first colours on 10,000 box renderers. Setup builds the scene once per
 * object count, while the boxes are remade around each colouring iteration.
 */
using BenchmarkDotNet.Attributes;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Targets: finding the main camera costs the same however many objects the scene holds, and giving a fresh box
/// renderer its colours allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private const int Boxes = 10_000;
    private Engine _engine = null!;
    private readonly BoxRenderer[] _boxes = new BoxRenderer[Boxes];
    private GameObject? _holder;

    [Params(100, 10_000)]
    public int objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { randomSeed = 7 });
        // Fillers come before the camera, so a lookup scanning in creation order would pass all of
        // them first.
        for (int i = 0; i < objects; i++) new GameObject("Filler");
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public Camera? MainCamera() => Camera.main;

    [IterationSetup(Target = nameof(ColourFreshBoxes))]
    public void MakeBoxes()
    {
        _holder = new GameObject("Boxes");
        for (int i = 0; i < Boxes; i++) _boxes[i] = new GameObject("Box", _holder.transform).AddComponent<BoxRenderer>();
    }

    [IterationCleanup(Target = nameof(ColourFreshBoxes))]
    public void DropBoxes()
    {
        Component.DestroyImmediate(_holder);
        _holder = null;
    }

    /// <summary>
    /// A second call in the same iteration would meet boxes already coloured, hence one invocation;
    /// results are divided by 10,000 to read per box.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Boxes), InvocationCount(1)]
    public void ColourFreshBoxes()
    {
        foreach (var box in _boxes)
        {
            box.material.color = Color.red;
            box.material.emission = Color.white;
        }
    }
}
