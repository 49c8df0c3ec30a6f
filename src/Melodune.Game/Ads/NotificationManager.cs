namespace Melodune.Game.Ads;

/// <summary>Schedules three reminders whenever the player leaves the game and cancels them when the player returns.</summary>
public sealed class NotificationManager : Component
{
    public const string Title = "Melodune";

    /// <summary>The reminders, in the order they are scheduled, with their delay from the loss of focus.</summary>
    public static readonly (string text, TimeSpan delay)[] Reminders =
    [
        ("Ready for the lyrics challenge?", TimeSpan.FromHours(24)),
        ("Beat the high score for your favourite song\u2026", TimeSpan.FromHours(72)),
        ("Rockstar or Legend, which will you choose?", TimeSpan.FromHours(7)),
    ];

    /// <summary>The notification service; the scene sets it.</summary>
    public ILocalNotifications? notifications;

    protected override void Start() => notifications?.Initialize();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (notifications is null) return;
        if (hasFocus)
        {
            notifications.CancelAllScheduled();
            return;
        }
        foreach (var (text, delay) in Reminders)
            notifications.Schedule(new LocalNotification(Title, text, delay, smallIcon: "", largeIcon: "", customData: ""));
    }

    protected override void OnApplicationQuit()
    {
        // Closing the window while in front is leaving the game too.
        if (Application.isFocused) OnApplicationFocus(false);
        (notifications as DesktopNotifications)?.KeepAfterQuit();
    }
}
