using System.Diagnostics;
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;
using Xunit.Abstractions;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>
/// A payout and the flag that says it was paid survive a kill -9 together. The real game (the state tool, headless)
/// makes the payout and is killed at many instants around it: at the k-th change its data folder sees, for k
/// spread over the whole run. The next launch must show the player's state from before the payout or from after
/// it, never the flag without the balance or the balance without the flag.
/// </summary>
public sealed class PayoutKillTests(ITestOutputHelper output)
{
    private const string Now = "2026-03-02T09:00:00Z";
    private const string PaidSong = "eb57c569cce14e61a7cb";
    private const int Kills = 10;

    public static TheoryData<string> Payouts => ["claim-day", "gift", "video-coins", "coin-pack 200", $"buy {PaidSong}"];

    [Theory, LongRun(16)]
    [MemberData(nameof(Payouts))]
    public async Task A_kill_at_any_instant_around_a_payout_leaves_the_flag_and_the_balance_together(string payout)
    {
        var root = Directory.CreateTempSubdirectory("melodune-kill-").FullName;
        try
        {
            var seed = Path.Combine(root, "seed");
            await Prepare(seed, payout);
            string before = Signature(payout, await State(Copy(seed, Path.Combine(root, "before"))));

            var control = Copy(seed, Path.Combine(root, "control"));
            int changes = await Run(control, payout, killAt: int.MaxValue);
            string after = Signature(payout, await State(control));
            Assert.NotEqual(before, after);
            output.WriteLine($"{payout}: before {before}; after {after}; {changes} changes in the data folder in an uninterrupted run");

            using var slots = new SemaphoreSlim(3);
            var trials = Enumerable.Range(0, Kills).Select(async i =>
            {
                await slots.WaitAsync();
                try
                {
                    int k = 1 + i * Math.Max(1, changes - 1) / (Kills - 1);
                    var dir = Copy(seed, Path.Combine(root, $"kill-{i}"));
                    await Run(dir, payout, killAt: k);
                    return (k, state: Signature(payout, await State(dir)));
                }
                finally { slots.Release(); }
            }).ToList();
            var spread = await Task.WhenAll(trials);
            Check(spread);

            // Then at every change between the last kill that left the state before and the first that left it
            // after: the payout's own writes lie there.
            int from = spread.Where(t => t.state == before).Select(t => t.k).DefaultIfEmpty(1).Max();
            int to = spread.Where(t => t.state != before).Select(t => t.k).DefaultIfEmpty(changes).Min();
            var dense = Enumerable.Range(from + 1, Math.Max(0, to - from - 1)).Select(async k =>
            {
                await slots.WaitAsync();
                try
                {
                    var dir = Copy(seed, Path.Combine(root, $"dense-{k}"));
                    await Run(dir, payout, killAt: k);
                    return (k, state: Signature(payout, await State(dir)));
                }
                finally { slots.Release(); }
            }).ToList();
            Check(await Task.WhenAll(dense));
            output.WriteLine($"changes finished at the next start: {_finished}");

            void Check((int k, string state)[] results)
            {
                foreach (var (k, state) in results)
                {
                    output.WriteLine($"killed at change {k}: {(state == before ? "before" : state == after ? "after" : state)}");
                    Assert.True(state == before || state == after, $"killed at change {k}: {state}, neither {before} nor {after}");
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // A returning player with balances to spend, the calendar offering day 1 and, for the gift, the day's missions done.
    private async Task Prepare(string seed, string payout)
    {
        Directory.CreateDirectory(seed);
        var first = await State(seed, "pref TutorialShown 1", "coins 100", "diamonds 200");
        if (payout != "gift") return;
        var reports = first["missions"]!["list"]!.AsArray()
            .Select(m => $"mission {m!["types"]![0]} {m["song"]}".TrimEnd()).ToArray();
        await State(seed, reports);
    }

    /// <summary>What the payout changes, as the next launch shows it: its flag and the balances.</summary>
    private static string Signature(string payout, JsonObject s)
    {
        var p = s["profile"]!;
        string flag = payout switch
        {
            "claim-day" => $"claimed={s["calendar"]!["days"]![0]!["claimed"]}",
            "gift" => $"gift open={s["missions"]!["gift"]!["interactable"]}",
            "video-coins" => $"cooling={s["wallet"]!["videoCooldown"]!["ad"]}",
            _ when payout.StartsWith("buy", StringComparison.Ordinal) => $"owned={p["purchasedSongs"]?[PaidSong]?.ToJsonString() ?? "false"}",
            _ => "",
        };
        return $"{flag} coins={p["coins"]} diamonds={p["diamonds"]}";
    }

    private static string Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>A launch that makes no change of its own: the state as it stands once the start has settled.</summary>
    private async Task<JsonObject> State(string dir, params string[] actions)
    {
        var (code, stdout, stderr) = await Launch(dir, actions, killAt: int.MaxValue);
        Assert.True(code == 0, $"state exited {code}: {stderr}");
        var state = JsonNode.Parse(stdout)!.AsObject();
        // A kill that fell between the flag and the queued wallet leaves a change for this launch to finish.
        if (state["log"]!.AsArray().Any(l => l!.GetValue<string>().Contains("was cut short", StringComparison.Ordinal))) Interlocked.Increment(ref _finished);
        return state;
    }

    private int _finished;

    /// <summary>The payout and a few seconds of play after it; killed at the <paramref name="killAt"/>-th change in the folder.</summary>
    private static async Task<int> Run(string dir, string payout, int killAt)
    {
        var (_, _, _, changes) = await LaunchCounting(dir, [payout, "wait 3"], killAt);
        return changes;
    }

    private static async Task<(int code, string stdout, string stderr)> Launch(string dir, string[] actions, int killAt)
    {
        var (code, stdout, stderr, _) = await LaunchCounting(dir, actions, killAt);
        return (code, stdout, stderr);
    }

    private static async Task<(int code, string stdout, string stderr, int changes)> LaunchCounting(string dir, string[] actions, int killAt)
    {
        var psi = new ProcessStartInfo(Path.Combine(GameProcess.OutputDir, "Melodune"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        foreach (var a in (string[])["state", "--data-dir", dir, "--now", Now, "--seed", "3"]) psi.ArgumentList.Add(a);
        foreach (var a in actions)
        {
            psi.ArgumentList.Add("--do");
            psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add("--json");
        psi.Environment["DISPLAY"] = null;

        // Every file the game creates, writes or renames in its folder (the embedded server's own files and the
        // log excepted) is a change; the kill lands right after the chosen one.
        using var watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        int changes = 0;
        Process? game = null;
        void Changed(object sender, FileSystemEventArgs e)
        {
            var relative = Path.GetRelativePath(dir, e.FullPath);
            if (relative.StartsWith("server", StringComparison.Ordinal) || relative.StartsWith("logs", StringComparison.Ordinal)) return;
            if (Interlocked.Increment(ref changes) == killAt)
                try { game?.Kill(); }
                catch (InvalidOperationException) { }
        }
        watcher.Created += Changed;
        watcher.Changed += Changed;
        watcher.Renamed += Changed;
        watcher.EnableRaisingEvents = true;

        game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(GameProcess.Timeout);
        await game.WaitForExitAsync(cts.Token);
        watcher.EnableRaisingEvents = false;
        int code = game.ExitCode;
        game.Dispose();
        return (code, await stdout, await stderr, changes);
    }
}
