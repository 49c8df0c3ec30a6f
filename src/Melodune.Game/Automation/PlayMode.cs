/*
 * Names the play modes; Rockstar, being zero, is the default value.
 */
namespace Melodune.Game.Automation;

public enum PlayMode { Rockstar, Legend, Merged }
