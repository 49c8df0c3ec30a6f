namespace Melodune.Game.Automation.State;

/// <summary>A device clock set once and then moved by the engine's real frame time, so a wait of an hour is an hour later.</summary>
public sealed class FrameWallClock(DateTime startUtc) : IWallClock
{
    public Func<double> realSeconds { get; set; } = () => 0;
    public DateTime UtcNow => startUtc.AddSeconds(realSeconds());
    public DateTime Now => UtcNow.ToLocalTime();
}
