using System.Collections.Concurrent;

namespace Melodune.Server.Scores;

/// <summary>
/// The top lists, which every reader shares, held for at most <see cref="Lifetime"/>. Any score, name or
/// account change made through this instance drops them all at once, so one instance always answers them
/// exactly; a change made through another instance shows here within the lifetime. Ranks are never held.
/// </summary>
public sealed class TopCache(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private sealed record Entry(long Version, DateTimeOffset Until, IReadOnlyList<LeaderboardEntry> Top);

    private readonly ConcurrentDictionary<(string Track, string Mode, int Count), Entry> _entries = new();
    private long _version;

    /// <summary>Taken before reading a list from the store, and handed back with it to <see cref="Put"/>.</summary>
    public long Version => Interlocked.Read(ref _version);

    public IReadOnlyList<LeaderboardEntry>? Get(string track, string mode, int count) =>
        _entries.TryGetValue((track, mode, count), out var e) && e.Version == Version && e.Until > time.GetUtcNow() ? e.Top : null;

    /// <summary>Keeps a list read from the store, unless something changed while it was being read.</summary>
    public void Put(string track, string mode, int count, IReadOnlyList<LeaderboardEntry> top, long readAt)
    {
        if (readAt == Version)
            _entries[(track, mode, count)] = new Entry(readAt, time.GetUtcNow() + Lifetime, top);
    }

    /// <summary>Called after a change is committed.</summary>
    public void Changed() => Interlocked.Increment(ref _version);
}
