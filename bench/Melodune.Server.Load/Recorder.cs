/*
 * Collects results from many players at once in concurrent collections, keyed by the name of the
 * call, and prints them as a table. Print is meant for after the run, when the players have
 * stopped adding.
 */
using System.Collections.Concurrent;

namespace Melodune.Server.Load;

/// <summary>Latencies and failures per kind of call, gathered from every client.</summary>
public sealed class Recorder
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> _latencies = new();
    private readonly ConcurrentDictionary<string, int> _errors = new();

    public void Ok(string call, double ms) => _latencies.GetOrAdd(call, _ => []).Add(ms);

    public void Error(string call) => _errors.AddOrUpdate(call, 1, (_, n) => n + 1);

    public int Errors => _errors.Values.Sum();

    public void Print(string title, TimeSpan duration)
    {
        Console.WriteLine($"## {title}");
        Console.WriteLine("| call | count | per second | p50 ms | p99 ms | max ms | errors |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        // The union keeps a call that only ever failed: its row shows 0 calls, dashes and the
        // error count.
        foreach (var call in _latencies.Keys.Union(_errors.Keys).Order())
        {
            var sorted = _latencies.TryGetValue(call, out var bag) ? bag.Order().ToArray() : [];
            // Takes the value at index q times the count, rounded down: of 250 latencies, P(0.99)
            // is the one at index 247.
            string P(double q) => sorted.Length == 0 ? "-" : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))].ToString("0.0");
            Console.WriteLine($"| {call} | {sorted.Length} | {sorted.Length / duration.TotalSeconds:0} | {P(0.5)} | {P(0.99)} | {(sorted.Length == 0 ? "-" : sorted[^1].ToString("0.0"))} | {_errors.GetValueOrDefault(call)} |");
        }
    }
}
