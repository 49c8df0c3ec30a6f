using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Melodune.Server.Scores;

/// <summary>
/// The top lists, which every reader shares, held for at most <see cref="Lifetime"/>. A score change made through
/// this instance drops the lists of its own track and mode, a name or account change drops them all, so one
/// instance always answers them exactly; a change made through another instance shows here within the lifetime.
/// Ranks are never held.
/// </summary>
public sealed class TopCache(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private sealed record Entry(long Version, DateTimeOffset Until, IReadOnlyList<LeaderboardEntry> Top);

    private readonly ConcurrentDictionary<(string Track, string Mode, int Count), Entry> _entries = new();

    // a list's version is its board's count of changes plus the count of changes to every board
    private readonly ConcurrentDictionary<(string Track, string Mode), StrongBox<long>> _boards = new();
    private long _all;

    /// <summary>Taken before reading a list from the store, and handed back with it to <see cref="Put"/>.</summary>
    public long Version(string track, string mode) => Interlocked.Read(ref _all) + Interlocked.Read(ref Board(track, mode).Value);

    public IReadOnlyList<LeaderboardEntry>? Get(string track, string mode, int count) =>
        _entries.TryGetValue((track, mode, count), out var e) && e.Version == Version(track, mode) && e.Until > time.GetUtcNow() ? e.Top : null;

    /// <summary>Keeps a list read from the store, unless its board changed while it was being read.</summary>
    public void Put(string track, string mode, int count, IReadOnlyList<LeaderboardEntry> top, long readAt)
    {
        if (readAt == Version(track, mode))
            _entries[(track, mode, count)] = new Entry(readAt, time.GetUtcNow() + Lifetime, top);
    }

    /// <summary>Called after a score change on one board is committed.</summary>
    public void Changed(string track, string mode) => Interlocked.Increment(ref Board(track, mode).Value);

    /// <summary>Called after a change that every board may show (a name, a deleted account) is committed.</summary>
    public void ChangedAll() => Interlocked.Increment(ref _all);

    private StrongBox<long> Board(string track, string mode) => _boards.GetOrAdd((track, mode), _ => new StrongBox<long>());
}
