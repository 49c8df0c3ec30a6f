using Melodune.Game.Catalogue;
using Melodune.Game.Scenes;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>The real "Gameplay" scene headless on a temporary data folder, run until its song lists are built and a second more.</summary>
internal sealed class GameplayBench : IDisposable
{
    private readonly string _data;

    public GameplayBench(string name, Action prefs)
    {
        _data = Directory.CreateTempSubdirectory($"melodune-bench-{name}-").FullName;
        host = new HeadlessHost(new EngineOptions
        {
            dataPath = _data,
            contentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            randomSeed = 7,
        });
        GameScenes.Register(host.engine);
        prefs();
        host.engine.Scenes.LoadNow(GameScenes.Gameplay);
        if (!host.StepUntil(() => database.instance is { rebuilds: > 0 }, 5)) throw new InvalidOperationException("the lists were never built");
        host.Step(60);
    }

    public HeadlessHost host { get; }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
