namespace Melodune.Platform;

/// <summary>Calendar time (dates for file names, daily resets). Separate from the frame clock so tests can fix it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

#pragma warning disable RS0030 // the one place that reads the system's calendar clock
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.UtcNow.ToLocalTime();
    public DateTime UtcNow => DateTime.UtcNow;
}
#pragma warning restore RS0030

/// <summary>A wall clock that only moves when told to.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public DateTime UtcNow { get; set; } = start.ToUniversalTime();
    public DateTime Now => UtcNow.ToLocalTime();
    public void Advance(TimeSpan by) => UtcNow += by;
}

public static class Clock
{
    public static DateTime Now => Engine.Current.WallClock.Now;
    public static DateTime UtcNow => Engine.Current.WallClock.UtcNow;
}
