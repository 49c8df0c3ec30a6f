namespace Melodune.Platform;

/// <summary>Notifications the game schedules for later; the desktop shows them when due.</summary>
public interface ILocalNotifications
{
    void Initialize();
    void CancelAllScheduled();
    void Schedule(LocalNotification notification);
    /// <summary>What is scheduled and not yet shown, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> pending { get; }
}

/// <summary>One notification to show <see cref="delay"/> from now; icons are resource names, empty for none.</summary>
public sealed record LocalNotification(string title, string text, TimeSpan delay, string smallIcon = "", string largeIcon = "", string customData = "");

public sealed record ScheduledNotification(string title, string text, DateTime dueUtc, string customData);
