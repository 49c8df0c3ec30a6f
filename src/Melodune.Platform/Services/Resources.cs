/*
 * Forwards static loads to the current engine's store, sharing its cache.
 */
namespace Melodune.Platform;

public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
}
