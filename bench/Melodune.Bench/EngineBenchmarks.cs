using BenchmarkDotNet.Attributes;
using System.Numerics;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Targets: one engine frame of a full play field takes at most 0.25 ms and, in steady state, allocates nothing.
/// The field: 2,000 objects with per-frame and per-step work, and 1,000 rows of three lane boxes (3,000 colliders)
/// passing the bar's two trigger zones. With <see cref="fieldMoves"/> the whole field travels instead of the bar,
/// so every collider's box changes every step.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private const int Workers = 2000;
    private const int Rows = 1000;
    private const float RowSpacing = 2f;

    private Engine _engine = null!;

    [Params(false, true)]
    public bool fieldMoves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { randomSeed = 7 });
        using (_engine.DeferAwake()) Build();
        // Long enough for every list and set to reach its working size and for the bar to pass many rows.
        for (int i = 0; i < 600; i++) _engine.Tick(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void Frame() => _engine.Tick(1.0 / 60);

    private void Build()
    {
        var workers = new GameObject("Workers");
        for (int i = 0; i < Workers; i++)
        {
            var go = new GameObject("Worker", workers.transform);
            go.transform.localPosition = new Vector3(i % 40, 5, i / 40);
            go.AddComponent<Worker>().phase = i * 0.01f;
        }

        var field = new GameObject("Field");
        for (int r = 0; r < Rows; r++)
        {
            var row = new GameObject("Row", field.transform);
            row.transform.localPosition = new Vector3(0, 0, 3 + r * RowSpacing);
            for (int lane = 0; lane < 3; lane++)
            {
                var tile = new GameObject(lane == 0 ? "Tile-L" : lane == 1 ? "Tile" : "Tile-R", row.transform);
                tile.transform.localPosition = new Vector3(lane - 1, 0, 0);
                tile.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.2f, 1.8f);
                tile.AddComponent<Lane>();
            }
        }

        var bar = new GameObject("Bar");
        Zone(bar, "perfect", 0, 1.5f);
        Zone(bar, "end", -1.5f, 0.5f);
        var travel = RowSpacing * Rows;
        if (fieldMoves) field.AddComponent<Mover>().Set(-3f, -travel);
        else bar.AddComponent<Mover>().Set(3f, travel);
    }

    private static void Zone(GameObject bar, string tag, float z, float depth)
    {
        var go = new GameObject(tag, bar.transform) { tag = tag };
        go.transform.localPosition = new Vector3(0, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3.2f, 1f, depth);
    }

    /// <summary>Per-frame and per-step work of an ordinary scene object.</summary>
    private sealed class Worker : Component
    {
        public float phase;
        private float _touched;

        protected override void Update()
        {
            phase += Time.deltaTime;
            if (Input.touchCount > 0) _touched = phase;
        }

        protected override void FixedUpdate()
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, 5 + 0.1f * MathF.Sin(phase + _touched), p.Z);
        }
    }

    /// <summary>Moves along the depth axis at a steady speed each physics step and starts over at the end.</summary>
    private sealed class Mover : Component
    {
        private float _speed, _end;

        public void Set(float speed, float end) => (_speed, _end) = (speed, end);

        protected override void FixedUpdate()
        {
            var p = transform.localPosition;
            float z = p.Z + _speed * Time.deltaTime;
            if (_speed > 0 ? z > _end : z < _end) z = 0;
            transform.localPosition = new Vector3(p.X, p.Y, z);
        }
    }

    /// <summary>Tracks its passage through the zones as a lane object does.</summary>
    private sealed class Lane : Component
    {
        public bool perfect;
        public int passed;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("perfect")) perfect = true;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag("perfect")) perfect = false;
            else if (other.CompareTag("end")) passed++;
        }
    }
}
