/*
 * Declares an empty static class in the scenes namespace, without members.
 */
namespace Melodune.Game.Scenes;
internal static class ScenesNamespace;
