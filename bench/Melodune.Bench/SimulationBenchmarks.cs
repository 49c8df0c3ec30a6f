using BenchmarkDotNet.Attributes;
using Melodune.Game.Automation;
using Melodune.Platform;
using Melodune.Synth;

namespace Melodune.Bench;

/// <summary>
/// Target: a whole Legend run of the longest shipped song (147 s), played headless by autoplay at 60 frames per
/// second from scene build to results, at 300× real time or faster, i.e. in at most 0.49 s.
/// </summary>
[MemoryDiagnoser]
public class SimulationBenchmarks
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    [Benchmark]
    public object LegendRunOfLongestSong() => Simulation.Run(
        new ToolOptions
        {
            record = 10,
            mode = PlayMode.Legend,
            contentRoot = Content,
            configureEngine = (engine, _) => engine.Resources.AddAudioGenerator((path, root) =>
            {
                var description = Path.Combine(root, path + AudioCache.SongSuffix);
                return File.Exists(description)
                    ? new AudioClip(Path.GetFileName(path), (float)AudioCache.GetLengthSeconds(description), (string?)null)
                    : null;
            }),
        },
        new SimulationInput(autoplay: true, presses: null, revive: false));
}
