namespace Melodune.Game.Tests.Ads;

/// <summary>
/// Tests that set the process's session bus address, which every game made meanwhile would read: they run on
/// their own, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "Process environment";
}
