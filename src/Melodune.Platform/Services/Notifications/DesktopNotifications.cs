using System.Collections.Concurrent;

namespace Melodune.Platform;

/// <summary>
/// Local notifications on the desktop: kept in memory with their due time on the engine's device clock and shown
/// through the desktop's notification service when due, once each. When the game quits, what is still pending
/// is handed to the desktop's per-user scheduler, where there is one, so it is shown after the game has ended.
/// Without a session bus one line is logged and the game goes on.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    private readonly Engine _engine;
    private readonly List<ScheduledNotification> _pending = new();
    private readonly ConcurrentQueue<(LogLevel level, string line)> _results = new();
    private Task<FreedesktopNotifier>? _connecting;
    private bool _initialized, _noBusLogged;

    public DesktopNotifications(Engine engine)
    {
        _engine = engine;
        engine.BeforeRender += DeliverDue;
    }

    /// <summary>The session bus to use; null takes the desktop session's own.</summary>
    public string? busAddress { get; set; }
    /// <summary>The application name the desktop shows with each notification.</summary>
    public string appName { get; set; } = "Melodune";
    /// <summary>Where pending notifications go when the game quits; null keeps them only while it runs.</summary>
    public IAfterQuitScheduler? afterQuit { get; set; }

    public IReadOnlyList<ScheduledNotification> pending => _pending;
    /// <summary>Notifications handed to the desktop, in order.</summary>
    public List<ScheduledNotification> delivered { get; } = new();

    /// <summary>The last hand-over to the desktop's service: done once its answer is in, to be logged the next frame.</summary>
    public Task showing { get; private set; } = Task.CompletedTask;

    public static DesktopNotifications For(Engine engine) => engine.State<Slot>().service ??= new DesktopNotifications(engine);

    private sealed class Slot { public DesktopNotifications? service; }

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        // The game is in front again: what an earlier run left with the desktop's scheduler is no longer wanted.
        afterQuit?.CancelAll();
        var address = busAddress ?? FreedesktopNotifier.SessionBusAddress;
        if (address is null)
        {
            NoBus("there is no session bus");
            return;
        }
        _connecting = FreedesktopNotifier.ConnectAsync(address);
    }

    public void CancelAllScheduled() => _pending.Clear();

    public void Schedule(LocalNotification n)
    {
        var due = _engine.WallClock.UtcNow + n.delay;
        var item = new ScheduledNotification(n.title, n.text, due, n.customData);
        int at = _pending.FindLastIndex(p => p.dueUtc <= due) + 1;
        _pending.Insert(at, item);
    }

    /// <summary>Hands what is pending to the per-user scheduler (the game is quitting).</summary>
    public void KeepAfterQuit()
    {
        if (_pending.Count == 0) return;
        if (afterQuit is null || !afterQuit.isAvailable)
        {
            _engine.Log.Write(LogLevel.Info, "Reminders are not kept after quit: the desktop offers no per-user scheduler");
            return;
        }
        var now = _engine.WallClock.UtcNow;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // A reminder already due when the game quits is shown a second later rather than never.
            var due = p.dueUtc > now ? p.dueUtc : now.AddSeconds(1);
            if (afterQuit.Schedule(i + 1, p.title, p.text, due) is { } problem)
                _engine.Log.Write(LogLevel.Warning, "Reminder not kept after quit: " + problem);
        }
    }

    private void DeliverDue()
    {
        while (_results.TryDequeue(out var r)) _engine.Log.Write(r.level, r.line);
        if (_pending.Count == 0 || _pending[0].dueUtc > _engine.WallClock.UtcNow) return;
        var due = _pending[0];
        _pending.RemoveAt(0);
        delivered.Add(due);
        Show(due);
    }

    private void Show(ScheduledNotification n)
    {
        if (_connecting is null)
        {
            NoBus("there is no session bus");
            return;
        }
        showing = ShowAsync(_connecting, n);
    }

    private async Task ShowAsync(Task<FreedesktopNotifier> connecting, ScheduledNotification n)
    {
        try
        {
            var notifier = await connecting.ConfigureAwait(false);
            uint id = await notifier.NotifyAsync(appName, n.title, n.text).ConfigureAwait(false);
            _results.Enqueue((LogLevel.Info, $"Reminder shown: \"{n.text}\" (notification {id})"));
        }
        catch (Exception e)
        {
            _results.Enqueue((LogLevel.Warning, "Reminder not shown: " + e.Message));
        }
    }

    private void NoBus(string why)
    {
        if (_noBusLogged) return;
        _noBusLogged = true;
        _engine.Log.Write(LogLevel.Info, $"Reminders are not shown on this desktop: {why}");
    }
}

/// <summary>A per-user scheduler of the desktop that runs a notification after the game has ended.</summary>
public interface IAfterQuitScheduler
{
    bool isAvailable { get; }
    /// <summary>Schedules reminder <paramref name="slot"/> for a time of the calendar clock; returns null, or why it could not.</summary>
    string? Schedule(int slot, string title, string text, DateTime dueUtc);
    void CancelAll();
}
