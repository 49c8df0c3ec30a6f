/*
 * Declares an empty static class, which holds no state or behaviour.
 */
namespace Melodune.Game.Session;
internal static class SessionNamespace;
