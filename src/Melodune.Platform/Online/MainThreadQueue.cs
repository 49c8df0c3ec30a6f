using System.Collections.Concurrent;

namespace Melodune.Platform;

/// <summary>
/// Hands the completions of background work (network calls) back to the engine's thread: they run at the start
/// of the next frame, in the order they finished. Counts the work still out, so a test or tool can wait for it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);
    private int _outstanding;

    /// <summary>Background operations started and not yet handed back.</summary>
    public int outstanding => Volatile.Read(ref _outstanding);

    /// <summary>True when nothing runs in the background and nothing waits to be delivered.</summary>
    public bool idle => outstanding == 0 && _queue.IsEmpty;

    /// <summary>Runs <paramref name="work"/> off the main thread; <paramref name="done"/> gets its result on the main thread.</summary>
    public void Run<T>(Func<Task<T>> work, Action<T>? done)
    {
        Interlocked.Increment(ref _outstanding);
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await work().ConfigureAwait(false);
                if (done is not null) _queue.Enqueue(() => done(result));
            }
            catch (Exception e)
            {
                _queue.Enqueue(() => Debug.LogException(e));
            }
            finally
            {
                Interlocked.Decrement(ref _outstanding);
                _posted.Release();
            }
        });
    }

    /// <summary>Queues an action for the main thread (callable from any thread).</summary>
    public void Post(Action action)
    {
        _queue.Enqueue(action);
        _posted.Release();
    }

    /// <summary>Blocks the calling thread until some work finishes or is posted, or the time-out passes.</summary>
    public bool WaitForActivity(TimeSpan timeout) => _posted.Wait(timeout);

    internal void Deliver()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
