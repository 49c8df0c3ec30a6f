namespace Melodune.Game.Automation.State;

/// <summary>A fault of the tool's own words (an unknown action, a missing argument): one line, status 2.</summary>
public sealed class StateToolException(string message) : Exception(message);
