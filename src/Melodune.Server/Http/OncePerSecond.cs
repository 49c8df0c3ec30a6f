namespace Melodune.Server.Http;

/// <summary>
/// Counts events and lets one log line a second through with the count since the last: under overload a line
/// per request costs more than the requests and can fill the memory with queued lines.
/// </summary>
public sealed class OncePerSecond(TimeProvider time)
{
    private readonly long _second = time.TimestampFrequency;
    private long _count;
    private long _lastReport = time.GetTimestamp() - time.TimestampFrequency;

    /// <summary>Counts one event; returns how many to report now (this one included), or 0 to stay quiet.</summary>
    public long Count()
    {
        Interlocked.Increment(ref _count);
        var last = Interlocked.Read(ref _lastReport);
        var now = time.GetTimestamp();
        if (now - last < _second || Interlocked.CompareExchange(ref _lastReport, now, last) != last)
            return 0;
        return Interlocked.Exchange(ref _count, 0);
    }
}
