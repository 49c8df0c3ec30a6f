using Melodune.Game.Automation.State;

namespace Melodune.Game.Tests.Automation;

/// <summary>Options of a state tool run over the shipped content at a given device time.</summary>
internal static class StateRuns
{
    public static StateToolOptions Options(string? dir, string now, params string[] actions) => new()
    {
        contentRoot = Catalogue.ContentRoot.Path,
        dataDir = dir,
        now = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture),
        actions = actions,
        configureEngine = (engine, data) => SynthAudio.Register(engine, Path.Combine(data, "audio")),
    };
}
