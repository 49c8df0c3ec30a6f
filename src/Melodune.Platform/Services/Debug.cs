/*
 * Sends static log calls to the current engine's log, or to standard error when no engine is
 * current, with a null message written as "Null".
 */
namespace Melodune.Platform;

public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    public static void LogException(Exception e, Component? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context.GetType().Name} on '{SafeName(context)}': {e}");

    /// <summary>
    /// Gives "?" when reading the name throws InvalidOperationException, so the exception being
    /// logged is still written.
    /// </summary>
    private static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch (InvalidOperationException) { return "?"; }
    }

    private static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        if (Engine.HasCurrent) Engine.Current.Log.Write(level, text);
        else Console.Error.WriteLine(text);
    }
}
