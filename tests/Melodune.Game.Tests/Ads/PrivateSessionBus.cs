/*
 * Gives tests a real D-Bus daemon that is separate from the desktop's. Start launches the daemon
 * and takes its address from its output; StartNotificationServiceAsync then connects to that
 * address and registers the recording handler, and a test reads the result from
 * notifications.shown. A test that wants a bus without a notification service leaves the second
 * call out. Dispose ends the connection, the daemon and the folder, in that order.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Melodune.Game.Tests.Ads;

/// <summary>A session bus of the test's own, listening on a socket in a temporary folder, with a notification service that records what it is shown.</summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;
    /// <summary>
    /// Stays null until StartNotificationServiceAsync is called, which is why Dispose uses a
    /// null-conditional call.
    /// </summary>
    private DBusConnection? _service;

    public string address { get; }
    public NotificationService notifications { get; } = new();

    private PrivateSessionBus(Process daemon, string folder, string address)
    {
        _daemon = daemon;
        _folder = folder;
        this.address = address;
    }

    public static PrivateSessionBus Start()
    {
        var folder = Directory.CreateTempSubdirectory("melodune-bus-").FullName;
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the started process is the daemon itself, so killing it in Dispose ends
        // the bus. --print-address=1 writes the address to standard output, which is read below.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(folder, "bus") }) start.ArgumentList.Add(a);
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Blocks until the daemon prints its address, so no fixed wait is needed before
        // connecting. A null line means the output closed without one, and the daemon's error text
        // goes into the exception.
        var line = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) throw new InvalidOperationException("dbus-daemon gave no address: " + daemon.StandardError.ReadToEnd());
        return new PrivateSessionBus(daemon, folder, line.Trim());
    }

    /// <summary>Puts the notification service on the bus under its well-known name.</summary>
    public async Task StartNotificationServiceAsync()
    {
        _service = new DBusConnection(address);
        await _service.ConnectAsync();
        // The handler is added before the name is requested, so a client that finds the name also
        // finds something to answer its call.
        _service.AddMethodHandler(notifications);
        await _service.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.None);
    }

    public void Dispose()
    {
        _service?.Dispose();
        try { _daemon.Kill(); } catch (InvalidOperationException) { }
        _daemon.WaitForExit(5000);
        _daemon.Dispose();
        // A folder that can't be deleted is left behind rather than failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public sealed record Shown(string app, string title, string body, int expire);

    /// <summary>Answers Notify as the desktop's service does and keeps each call.</summary>
    public sealed class NotificationService : IPathMethodHandler
    {
        private readonly List<Shown> _shown = new();
        private uint _nextId = 1;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        /// <summary>
        /// Returns a copy made under the lock, since calls arrive on the connection's side while
        /// the test is polling; a list already handed out does not change.
        /// </summary>
        public IReadOnlyList<Shown> shown { get { lock (_shown) return _shown.ToArray(); } }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            // The reader only moves forward, so the arguments must be read in the order of the
            // Notify signature. The replaced id, icon, actions and hints are read and dropped just
            // to reach expire.
            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            string title = reader.ReadString();
            string body = reader.ReadString();
            reader.ReadArrayOfString();
            reader.ReadDictionaryOfStringToVariantValue();
            int expire = reader.ReadInt32();
            uint id;
            // Storing the call and taking its id happen under one lock, so ids follow the order of
            // the list, starting at 1.
            lock (_shown)
            {
                _shown.Add(new Shown(app, title, body, expire));
                id = _nextId++;
            }
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
