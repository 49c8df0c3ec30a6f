using Melodune.Game.Models;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Progression;
using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>
/// The game's own warm-up: work that serializers, expressions and queries do on first use, which no list of
/// precompiled methods reaches, run once on a thread of the program's so that no frame or tool step pays for it.
/// Every step is safe to run beside the game on another thread.
/// </summary>
public static class GameWarmUp
{
    /// <summary>What every start meets early: the chart's records are read while the first scene is built.</summary>
    public static readonly IReadOnlyList<Action> AtLaunch = [ReadData.WarmUp];

    /// <summary>What later screens meet first (a song's opening, the results); each step is work that would otherwise
    /// fall inside the frame that first needs it.</summary>
    public static readonly IReadOnlyList<Action> FirstUse =
    [
        MissionPatterns.WarmUp, NetworkAPImanager.WarmUp,
        // A list as the run keeps it, long and late enough for the whole query to run.
        () => ButtonManager.RunOffsetProposal(Enumerable.Repeat(new HitTiming(1, 0.45f, HitOutcome.Perfect, 100), ButtonManager.OfferAfterPresses).ToList(), 0),
    ];
}
