/*
 * Collects the outcome of calls from many players at once and prints them as Markdown tables. Ok
 * and Error may be called in parallel, as they write only to concurrent collections; Print is
 * meant for after the load, when nothing is being added. It sorts the samples of each kind of call
 * and reads percentiles from them. A second table splits the time between server and outside, and
 * appears only if some reply carried the server's own timing.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;

namespace Melodune.Server.Load;

/// <summary>Latencies and failures per kind of call, gathered from every client, with the server's own share of each.</summary>
public sealed class Recorder
{
    /// <summary>One answered call: as the client saw it, as the server timed it, and the collector's pauses within it.</summary>
    private readonly record struct Sample(double Ms, double ServerMs, double GcMs, double ClientGcMs);

    /// <summary>
    /// Keyed by the name of the call, such as "score post"; the same names key the error counts,
    /// which lets Print join the two.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentBag<Sample>> _samples = new();
    private readonly ConcurrentDictionary<string, int> _errors = new();

    public void Ok(string call, double ms, HttpResponseHeaders headers, TimeSpan clientPause)
    {
        var (server, gc) = ServerTiming(headers);
        _samples.GetOrAdd(call, _ => []).Add(new Sample(ms, server, gc, clientPause.TotalMilliseconds));
    }

    /// <summary>
    /// Counted across all calls by reason, such as "timeout" or a status name, so it does not tell
    /// which call failed.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _errorKinds = new();

    public void Error(string call, string kind = "")
    {
        _errors.AddOrUpdate(call, 1, (_, n) => n + 1);
        _errorKinds.AddOrUpdate(kind, 1, (_, n) => n + 1);
    }

    public int Errors => _errors.Values.Sum();

    public void Print(string title, TimeSpan duration)
    {
        Console.WriteLine($"## {title}");
        Console.WriteLine("| call | count | per second | p50 ms | p99 ms | max ms | errors |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        // The union gives a call that only ever failed its own row, with count 0 and dashes for
        // the times.
        var calls = _samples.Keys.Union(_errors.Keys).Order().ToList();
        foreach (var call in calls)
        {
            var sorted = Sorted(call, s => s.Ms);
            // Count and rate cover answered calls only, and the rate divides by the planned
            // duration: 6,000 samples over 60 seconds print as 100.
            Console.WriteLine($"| {call} | {sorted.Length} | {sorted.Length / duration.TotalSeconds:0} | {P(sorted, 0.5)} | {P(sorted, 0.99)} | {Max(sorted)} | {_errors.GetValueOrDefault(call)} |");
        }
        if (!_errorKinds.IsEmpty)
            Console.WriteLine("errors by kind: " + string.Join(", ", _errorKinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
        // Without the timing header each sample holds -1 as server time, and a split based on that
        // would mean nothing.
        if (!_samples.Values.SelectMany(b => b).Any(s => s.ServerMs >= 0))
            return;
        // where the time went: inside the server's pipeline, or outside it (sockets, queues, both sides' scheduling)
        Console.WriteLine("| call | server p50 / p99 / max ms | outside p50 / p99 / max ms | calls met by a server collection | their p99 ms | its pause p99 / max ms | calls met by a client collection | their p99 ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var call in calls.Where(_samples.ContainsKey))
        {
            var server = Sorted(call, s => s.ServerMs);
            // What remains of the client's time after the server's: 12.0 ms seen and 9.5 ms timed
            // leave 2.5 ms.
            var outside = Sorted(call, s => s.Ms - s.ServerMs);
            var paused = _samples[call].Where(s => s.GcMs > 0).ToList();
            var pausedMs = paused.Select(s => s.Ms).Order().ToArray();
            var pauses = paused.Select(s => s.GcMs).Order().ToArray();
            // The pause is that of the whole client process, so one collection marks each call
            // that was in flight during it.
            var clientPaused = _samples[call].Where(s => s.ClientGcMs > 0).Select(s => s.Ms).Order().ToArray();
            Console.WriteLine($"| {call} | {P(server, 0.5)} / {P(server, 0.99)} / {Max(server)} | {P(outside, 0.5)} / {P(outside, 0.99)} / {Max(outside)} | " +
                              $"{paused.Count} | {P(pausedMs, 0.99)} | {P(pauses, 0.99)} / {Max(pauses)} | {clientPaused.Length} | {P(clientPaused, 0.99)} |");
        }
    }

    private double[] Sorted(string call, Func<Sample, double> value) =>
        _samples.TryGetValue(call, out var bag) ? bag.Select(value).Order().ToArray() : [];

    /// <summary>
    /// Takes the element at q times the length, rounded down: for 4 values the median is index 2,
    /// the third smallest, and for 10 values p99 is index 9, the largest. The Min keeps q = 1
    /// inside the array.
    /// </summary>
    private static string P(double[] sorted, double q) => sorted.Length == 0 ? "-" : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))].ToString("0.0", CultureInfo.InvariantCulture);

    private static string Max(double[] sorted) => sorted.Length == 0 ? "-" : sorted[^1].ToString("0.0", CultureInfo.InvariantCulture);

    // "app;dur=1.234, gc;dur=0.000" as the server writes it with Diagnostics:ServerTiming on; -1 without it
    private static (double Server, double Gc) ServerTiming(HttpResponseHeaders headers)
    {
        // The defaults differ on purpose of use: -1 marks a missing server time, since 0 could be
        // a real one, while 0 for the collector keeps the call out of the paused group.
        double server = -1, gc = 0;
        if (!headers.TryGetValues("Server-Timing", out var values))
            return (server, gc);
        foreach (var part in values.SelectMany(v => v.Split(',')))
        {
            var fields = part.Trim().Split(";dur=");
            // "app;dur=1.234" splits into "app" and "1.234". Parts without a readable duration are
            // skipped, and the invariant culture keeps the point a decimal point on any machine.
            if (fields.Length == 2 && double.TryParse(fields[1], CultureInfo.InvariantCulture, out var dur))
            {
                if (fields[0] == "app")
                    server = dur;
                else if (fields[0] == "gc")
                    gc = dur;
            }
        }
        return (server, gc);
    }
}
