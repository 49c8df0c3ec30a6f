namespace Melodune.Game.Progression;

/// <summary>
/// Rules for times the rewards stored under an earlier clock. No wait they store is longer than a day, so a
/// stored time further ahead than that was written while the device clock was wrong (a dead clock battery, a
/// year typed wrong once); keeping it would freeze the missions and the calendar until the clock caught up.
/// </summary>
public static class StoredClock
{
    public static readonly TimeSpan Slack = Models.Rewards.Slack;

    /// <summary>True when <paramref name="stored"/> lies more than a day after <paramref name="now"/>.</summary>
    public static bool IsFromWrongClock(DateTime stored, DateTime now) => Models.Rewards.IsFromWrongClock(stored, now);

    /// <summary>
    /// A wait as hours and minutes ("{0:D2}h {1:D2}m"), led by the days when it is a day or longer, so that a
    /// long wait is never shown as a short one.
    /// </summary>
    public static string WaitText(TimeSpan left) => Models.Rewards.WaitText(left);
}
