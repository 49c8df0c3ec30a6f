/*
 * Holds the namespace declaration and an internal static class without members.
 */
namespace Melodune.Game.Play;
internal static class PlayNamespace;
