namespace Melodune.Platform;

/// <summary>Frames for a headless run while background work (network calls) is out.</summary>
public static class HeadlessNetwork
{
    /// <summary>
    /// Steps frames until no background work is out and none waits to be delivered. Between frames it blocks on
    /// the work itself, not on a clock; <paramref name="limit"/> only guards against a transfer that never ends.
    /// </summary>
    public static bool StepWhileBusy(this HeadlessHost host, TimeSpan? limit = null)
    {
        var queue = host.engine.MainThread;
        // A guard against a transfer that hangs, not game time: it counts elapsed real time.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var most = limit ?? TimeSpan.FromSeconds(60);
        while (!queue.idle)
        {
            if (waited.Elapsed > most) return false;
            if (queue.outstanding > 0) queue.WaitForActivity(TimeSpan.FromMilliseconds(50));
            host.Step();
        }
        return true;
    }
}
