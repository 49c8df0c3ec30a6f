using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Melodune.SyncMeter;

// Runs the game with its demo player on the recorded sound device and prints how far what was heard lay from
// what was shown. Usage: --game DLL --monitor SOURCE [--song N] [--mode legend] [--seconds S] [--control]
// [--keep DIR] [--Section:Key=value ...]. With --control it measures three times: as it stands, with the song
// 80 ms later, and with the song played fast enough to gain 40 ms over the run (2000 ppm over 20 s); it fails
// unless the latency moved by 80 ms and the slope by the song's excess speed, within 20 % (the measurement
// itself is then broken).
var game = "";
var monitor = "";
string song = "16", mode = "legend", keep = "";
double seconds = 30;
bool control = false;
var settings = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value it returns, so the loop does not read that value as an option of its
    // own.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--game": game = Next(); break;
        case "--monitor": monitor = Next(); break;
        case "--song": song = Next(); break;
        case "--mode": mode = Next(); break;
        case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--keep": keep = Next(); break;
        case "--control": control = true; break;
        default:
            // Only arguments shaped like a game setting, with leading dashes and a colon, are
            // passed on; "--sede" is refused here, so a mistyped option does not reach the game.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || !args[i].Contains(':'))
            {
                Console.Error.WriteLine($"measure-sync: unknown argument '{args[i]}'");
                return 2;
            }
            settings.Add(args[i]);
            break;
    }
}
if (game == "" || monitor == "") { Console.Error.WriteLine("measure-sync: --game and --monitor are needed"); return 2; }

var work = keep != "" ? Directory.CreateDirectory(keep).FullName : Directory.CreateTempSubdirectory("melodune-sync-").FullName;
try
{
    var first = Measure("plain", settings);
    if (!control)
    {
        Console.WriteLine(Json(first));
        return first.windows > 0 ? 0 : 1;
    }
    const double offset = 80, tolerance = 5;
    // 40 ms over the run: a few ms of a device that ran dry under load do not pass for drift or hide it.
    double driftPpm = Math.Round(40_000 / seconds);
    double expectedSlope = driftPpm * 60 / 1000;
    double slopeTolerance = Math.Max(3, expectedSlope * 0.2);
    var later = Measure("offset", [.. settings, $"--Audio:OffsetMs={offset}"]);
    var fast = Measure("drift", [.. settings, string.Create(CultureInfo.InvariantCulture, $"--Audio:DebugSongRatePpm={driftPpm}")]);
    double moved = first.latencyMs - later.latencyMs;
    double bent = fast.slopeMsPerMin - first.slopeMsPerMin;
    bool offsetOk = Math.Abs(moved - offset) <= tolerance;
    bool driftOk = Math.Abs(bent - expectedSlope) <= slopeTolerance;
    Console.WriteLine(Json(first));
    Console.WriteLine(Json(later));
    Console.WriteLine(Json(fast));
    Console.WriteLine(JsonSerializer.Serialize(new { control = offsetOk ? "passed" : "failed", movedMs = Math.Round(moved, 2), expectedMs = offset, toleranceMs = tolerance }));
    Console.WriteLine(JsonSerializer.Serialize(new
    {
        driftControl = driftOk ? "passed" : "failed",
        slopeMovedMsPerMin = Math.Round(bent, 2),
        ppm = driftPpm,
        expectedMsPerMin = expectedSlope,
        toleranceMsPerMin = Math.Round(slopeTolerance, 2),
    }));
    return offsetOk && driftOk ? 0 : 1;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"measure-sync: {e.Message}");
    return 1;
}
finally
{
    if (keep == "") Directory.Delete(work, recursive: true);
}

string Json(Measurement.Result r) => JsonSerializer.Serialize(new
{
    latencyMs = Round(r.latencyMs),
    driftMs = Round(r.driftMs),
    slopeMsPerMin = Round(r.slopeMsPerMin),
    sampleSlopeMsPerMin = Round(r.sampleSlopeMsPerMin),
    sinkPpm = Round(r.sinkPpm, 1),
    streamPpm = Round(r.streamPpm, 1),
    r.steps,
    r.seeks,
    r.windows,
    r.rejected,
});

// What could not be measured is written as null.
static double? Round(double v, int digits = 2) => double.IsFinite(v) ? Math.Round(v, digits) : null;

Measurement.Result Measure(string name, List<string> extra)
{
    var dir = Path.Combine(work, name);
    var data = Path.Combine(dir, "data");
    Directory.CreateDirectory(data);
    // A rendered song is kept from the first run: the second starts as quickly.
    var cache = Path.Combine(work, "plain", "data", "cache");
    if (name != "plain" && Directory.Exists(cache)) CopyTree(cache, Path.Combine(data, "cache"));
    // Not a first launch: the song opens on its mode panel rather than as the tutorial.
    File.WriteAllText(Path.Combine(data, "prefs.json"), """{"int":{"TutorialShown":1,"TutorialRewardGranted":1},"float":{},"string":{}}""");
    var script = Path.Combine(dir, "input.script");
    File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
        $"at {seconds / 2} capture {Path.Combine(data, "middle.png")}\nat {seconds} quit\n"));
    var log = Path.Combine(dir, "sync.log");

    using var recorder = new Recorder(monitor);
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { game, "--data-dir", data, "--autoplay", "--song", song, "--mode", mode, "--script", script, "--sync-log", log,
                 "--perf-log", Path.Combine(dir, "perf.jsonl"), $"--Audio:TraceFile={Path.Combine(dir, "stream.tsv")}" })
        psi.ArgumentList.Add(a);
    foreach (var s in extra) psi.ArgumentList.Add(s);
    using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
    var output = p.StandardOutput.ReadToEndAsync();
    var errors = p.StandardError.ReadToEndAsync();
    p.WaitForExit();
    var heard = recorder.Stop();
    File.WriteAllText(Path.Combine(dir, "game.out"), output.Result + errors.Result);
    if (p.ExitCode != 0) throw new InvalidOperationException($"the game ended with {p.ExitCode}: {errors.Result}");

    if (keep != "")
    {
        File.WriteAllBytes(Path.Combine(dir, "heard.s16"), heard.SelectMany(x => BitConverter.GetBytes((short)Math.Clamp(x * 32768, short.MinValue, short.MaxValue))).ToArray());
        File.WriteAllLines(Path.Combine(dir, "blocks.tsv"), recorder.blocks.Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.end}\t{b.arrived:F6}")));
    }
    var frames = FrameLog.Read(log);
    if (frames.file is null) throw new InvalidOperationException("no song played");
    var (songAudio, rate) = Wav.ReadMono(frames.file);
    var result = Measurement.Run(heard, recorder, frames, songAudio, rate) with { streamPpm = Measurement.StreamPpm(Path.Combine(dir, "stream.tsv")) };
    File.WriteAllLines(Path.Combine(dir, "windows.tsv"), result.series.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.at:F2}\t{s.ms:F2}\t{s.clarity:F1}\t{s.unique:F2}")));
    return result;
}

static void CopyTree(string from, string to)
{
    // Folders come first because File.Copy does not create them.
    foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
    Directory.CreateDirectory(to);
    foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
}
