/*
 * Shows desktop notifications by calling the Notify method over D-Bus. ConnectAsync is the way to
 * get an instance, since the constructor is private and expects a connection that is already open.
 * NotifyAsync then sends one message per call on that connection, which the instance owns until
 * Dispose.
 */
using Tmds.DBus.Protocol;

namespace Melodune.Platform;

/// <summary>A client of the desktop's notification service (org.freedesktop.Notifications) on a session bus.</summary>
public sealed class FreedesktopNotifier : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";

    private readonly DBusConnection _connection;

    private FreedesktopNotifier(DBusConnection connection) => _connection = connection;

    /// <summary>The session bus of this desktop session, or null when there is none.</summary>
    public static string? SessionBusAddress => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } a ? a : null;

    public static async Task<FreedesktopNotifier> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return new FreedesktopNotifier(connection);
        }
        catch
        {
            // On failure no notifier exists to own the connection, so it is released here and the
            // caller gets the original exception.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Shows one notification; returns the id the service gave it.</summary>
    public Task<uint> NotifyAsync(string appName, string title, string body, int expireMilliseconds = -1)
    {
        // A default expiry of -1 leaves the display time to the notification service.
        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            // The signature fixes the type and order of the eight arguments, so the writes below
            // must follow it exactly: s, u, s, s, s, as, a{sv}, i.
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(appName);
            // The id of a notification to replace; 0 asks for a new one.
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            // Starts and ends the dictionary at once, which sends no hints.
            writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
            writer.WriteInt32(expireMilliseconds);
            message = writer.CreateMessage();
        }
        return _connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    public void Dispose() => _connection.Dispose();
}
