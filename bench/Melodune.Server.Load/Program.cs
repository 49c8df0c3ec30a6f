/*
 * Runs the load test from start to end: it creates a scratch database, starts two server instances
 * on it, seeds scores, lets the players call both and prints the figures. The "cases" and "sweep"
 * modes branch off after the servers are up and return on their own. The plain run goes through
 * warm-up, a measured steady run and, unless switched off, a second run with a database restart,
 * and compares the stored scores with what players had acknowledged. The finally block takes
 * servers, directories and database down again in each mode.
 */
using System.Diagnostics;
using Melodune.Server.Load;
using Npgsql;

// Load run of the server on PostgreSQL: a million scores on one track, 200 clients across two instances,
// then the same with a database restart in the middle. Loopback only; bounded in time and in requests.
// "cases" runs the seeds where rank cost used to grow (wide range, ties, a climbing guest) three times each;
// "sweep" sends calls at rising fixed rates past saturation. Run through bench/server-load.sh, which starts the
// private PostgreSQL. MELODUNE_LOAD_SERVER_DLL runs another build of the server (an older one, to compare).
var admin = Environment.GetEnvironmentVariable("MELODUNE_TEST_POSTGRES")
    ?? throw new InvalidOperationException("MELODUNE_TEST_POSTGRES is not set; run bench/server-load.sh");
// A first argument that is neither word is left in place and read as the number of seconds.
var mode = args.Length > 0 && args[0] is "cases" or "sweep" ? args[0] : "run";
// Dropping the mode word keeps the positions the same in each mode: "sweep 10" and "10" both give
// 10 seconds.
if (mode != "run")
    args = args[1..];
var seconds = args.Length > 0 ? int.Parse(args[0]) : 60;
var thinkMs = args.Length > 1 ? int.Parse(args[1]) : 50;
var clients = args.Length > 2 ? int.Parse(args[2]) : 200;
const int seeded = Cases.Seeded, maxRequestsPerClient = 100_000;

// Climbs from the binary's directory until the solution file is found; above the file system root
// GetDirectoryName gives null, which ends the search with an exception.
var root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "Melodune.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
// The length pattern makes a variable that is set but empty count as not set.
var serverDll = Environment.GetEnvironmentVariable("MELODUNE_LOAD_SERVER_DLL") is { Length: > 0 } other ? other
    : Path.Combine(root, "src/Melodune.Server/bin/Release/net10.0/Melodune.Server.dll");
var trackId = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src/Melodune.Game/Content/Data/MyData.json")))
    .RootElement[0].GetProperty("track").GetString()!;

await using (var c = new NpgsqlConnection(admin))
{
    await c.OpenAsync();
    // Removes what an interrupted run may have left. The two statements go out separately because
    // PostgreSQL refuses both inside a transaction block.
    await new NpgsqlCommand("DROP DATABASE IF EXISTS melodune_load", c).ExecuteNonQueryAsync();
    await new NpgsqlCommand("CREATE DATABASE melodune_load", c).ExecuteNonQueryAsync();
}
// the server's own connection defaults, as an operator gets them, unless the fourth argument adds settings
var database = new NpgsqlConnectionStringBuilder(admin + (mode == "run" && args.Length > 3 ? ";" + args[3] : "")) { Database = "melodune_load" }.ToString();
// Both instances get the same signing key, since players take a token from one and present it to
// the other. It is new for each run; 48 random bytes make 64 Base64 characters.
var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48));
var dataDirs = new[] { Directory.CreateTempSubdirectory("melodune-load-a-").FullName, Directory.CreateTempSubdirectory("melodune-load-b-").FullName };
var servers = new List<ServerProcess>();
// Starting the servers is already inside the try, so if the second fails to start, the first is
// still disposed of.
try
{
    foreach (var dir in dataDirs)
        servers.Add(await ServerProcess.StartAsync(serverDll, database, key, dir));
    // One client per instance, shared by all players. The ten-second timeout surfaces as
    // TaskCanceledException, which Player records as "timeout" and Healthy takes as not healthy.
    var http = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    { BaseAddress = s.Address, Timeout = TimeSpan.FromSeconds(10) }).ToList();
    Console.WriteLine($"instances: {string.Join(", ", servers.Select(s => s.Address))}; {clients} clients, {thinkMs} ms between a client's calls");
    // what the figures depend on: the processors this run may use and how busy the machine was
    var loadAverage = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
    Console.WriteLine($"processors usable: {Environment.ProcessorCount}; load average at start: {loadAverage}; {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}");

    if (mode != "run")
    {
        await using (var c = new NpgsqlConnection(database))
        {
            await c.OpenAsync();
            // The extension is created per database and this one is new, so it has to be there
            // before the statement figures are reset or read.
            await new NpgsqlCommand("CREATE EXTENSION IF NOT EXISTS pg_stat_statements", c).ExecuteNonQueryAsync();
        }
        if (mode == "cases")
        {
            // MELODUNE_LOAD_CASES=1,3 runs only those cases (numbered from 0 as listed)
            var only = Environment.GetEnvironmentVariable("MELODUNE_LOAD_CASES")?.Split(',').Select(int.Parse).ToHashSet();
            foreach (var shape in Cases.Shapes.Where((_, i) => only is null || only.Contains(i)))
            {
                var seeding = Stopwatch.StartNew();
                await Cases.SeedAsync(database, trackId, shape, root);
                var group = Enumerable.Range(0, clients).Select(i => new Player(i, http, trackId, shape.PostMax, shape.PostMin)).ToList();
                // Joins run twenty at a time, which bounds the burst of sign-ins before the
                // measuring starts.
                foreach (var batch in group.Chunk(20))
                    await Task.WhenAll(batch.Select(p => p.JoinAsync()));
                // The climb is over before the warm-up, so its posts are in none of the measured
                // runs, though the scores it left are on the board.
                var climbed = shape.ClimbPosts > 0 ? $", the climber's posts taken: {await group[0].ClimbAsync(shape.ClimbPosts, 3)} (3 points apart)" : "";
                Console.WriteLine($"# {shape.Name}: seeded in {seeding.Elapsed.TotalSeconds:0} s{climbed}; counter rows: {await Cases.CounterRowsAsync(database)}");
                // This recorder is never printed; it only takes the warm-up's samples away from
                // the runs below.
                var warm = new Recorder();
                var warmEnd = DateTime.UtcNow + TimeSpan.FromSeconds(5);
                await Task.WhenAll(group.Select(p => Task.Run(() => p.RunAsync(warm, warmEnd, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
                // The three runs follow each other on the same data without seeding again. Fresh
                // statement figures and a fresh recorder keep their numbers apart.
                for (var run = 1; run <= 3; run++)
                {
                    await Statements.ResetAsync(database);
                    var recorder = new Recorder();
                    var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
                    await Task.WhenAll(group.Select(p => Task.Run(() => p.RunAsync(recorder, end, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
                    recorder.Print($"{shape.Name}, run {run} of 3, {seconds} s", TimeSpan.FromSeconds(seconds));
                    var (calls, meanMs) = await Cases.RankStatementAsync(database);
                    Console.WriteLine($"leaderboard statement in PostgreSQL: {calls} calls, mean {meanMs:0.000} ms");
                }
            }
            return 0;
        }
        await Cases.SeedAsync(database, trackId, Cases.Shapes[0], root);
        // The sweep uses 400 players whatever the clients argument says.
        var sweepers = Enumerable.Range(0, 400).Select(i => new Player(i, http, trackId)).ToList();
        foreach (var batch in sweepers.Chunk(20))
            await Task.WhenAll(batch.Select(p => p.JoinAsync()));
        // A fourth argument replaces the rates, as in "500,1000"; each rate then lasts the given
        // seconds, and the next starts when that step has returned.
        var rates = args.Length > 3 ? args[3].Split(',').Select(int.Parse).ToArray() : [1000, 2000, 4000, 6000, 8000, 11000, 16000];
        Console.WriteLine("| rate /s | accepted /s | p50 ms | p99 ms | max ms | 503 | 429 | errors | instances up | peak RSS MB |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var rate in rates)
            await Cases.SweepStepAsync(sweepers, rate, TimeSpan.FromSeconds(seconds), servers);
        return 0;
    }

    var seed = Stopwatch.StartNew();
    await Cases.SeedAsync(database, trackId, Cases.Shapes[0], root);
    Console.WriteLine($"seeded {seeded} scores on track {trackId} in {seed.Elapsed.TotalSeconds:0} s");

    var players = Enumerable.Range(0, clients).Select(i => new Player(i, http, trackId)).ToList();
    foreach (var batch in players.Chunk(20))
        await Task.WhenAll(batch.Select(p => p.JoinAsync()));

    // a server that has run a while: the hot paths compiled by the runtime's later tiers, the caches warm
    var warmUp = new Recorder();
    var warmUntil = DateTime.UtcNow + TimeSpan.FromSeconds(10);
    await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(warmUp, warmUntil, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
    Console.WriteLine($"warm-up: 10 s, {warmUp.Errors} errors (not counted below)");

    var steady = new Recorder();
    var duration = TimeSpan.FromSeconds(seconds);
    // The order matters: statement figures are cleared and processor time is read right before the
    // deadline is set, so neither seeding nor warm-up counts.
    await Statements.ResetAsync(database);
    var cpu = CpuUse.Take(servers);
    var until = DateTime.UtcNow + duration;
    await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(steady, until, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
    steady.Print($"steady run, {seconds} s", duration);
    // Taken before the statement figures and the lost-score check, whose queries would otherwise
    // add to PostgreSQL's share.
    CpuUse.Take(servers).PrintSince(cpu, duration);
    await Statements.PrintAsync(database);
    var lostSteady = await LostAsync(database, trackId, players);
    Console.WriteLine($"acknowledged best scores not found afterwards: {lostSteady}; counters consistent: {await CountersConsistentAsync(database)}");

    // The exit code is 1 for an error in the steady run or a lost score. The counter check is
    // printed but does not change it.
    if (Environment.GetEnvironmentVariable("MELODUNE_LOAD_RESTART") == "0")
        return steady.Errors == 0 && lostSteady == 0 ? 0 : 1;

    // the same load again, with PostgreSQL stopped hard and started again after a third of the time
    var restart = new Recorder();
    // With 60 seconds this gives 30 and the stop comes after 10; with 20 it gives the minimum of
    // 15 and the stop comes after 5.
    var restartDuration = TimeSpan.FromSeconds(Math.Max(15, seconds / 2));
    until = DateTime.UtcNow + restartDuration;
    // Not awaited yet, so the players keep calling while the database goes down and comes back.
    var load = Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(restart, until, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
    await Task.Delay(restartDuration / 3);
    var down = Stopwatch.StartNew();
    RestartPostgres();
    var restarted = down.Elapsed;
    // Polls until both instances report healthy in the same round, for at most about a minute.
    while (!(await Task.WhenAll(http.Select(Healthy))).All(ok => ok) && down.Elapsed < TimeSpan.FromSeconds(60))
        await Task.Delay(50);
    var recovered = down.Elapsed;
    // The players must be done before the check below, or their acknowledged bests could still
    // rise while the rows are read.
    await load;
    restart.Print($"run with a PostgreSQL restart (immediate stop), {restartDuration.TotalSeconds:0} s", restartDuration);
    NpgsqlConnection.ClearAllPools(); // this program's own idle connections died with the server
    var lostRestart = await LostAsync(database, trackId, players);
    Console.WriteLine($"restart took {restarted.TotalSeconds:0.0} s; both instances healthy again {recovered.TotalSeconds:0.0} s after it began, without being restarted");
    Console.WriteLine($"acknowledged best scores not found afterwards: {lostRestart}; counters consistent: {await CountersConsistentAsync(database)}");
    // Errors of the restart run are left out, since calls are expected to fail while the database
    // is down; a lost score still counts.
    return steady.Errors == 0 && lostSteady == 0 && lostRestart == 0 ? 0 : 1;
}
finally
{
    // Servers go first, because they work in the data directories and hold connections to the
    // database removed below.
    foreach (var s in servers)
        await s.DisposeAsync();
    foreach (var dir in dataDirs)
        Directory.Delete(dir, recursive: true);
    NpgsqlConnection.ClearAllPools();
    await using var c = new NpgsqlConnection(admin);
    await c.OpenAsync();
    // FORCE ends sessions still open on the database, which would otherwise make the drop fail.
    await new NpgsqlCommand("DROP DATABASE IF EXISTS melodune_load WITH (FORCE)", c).ExecuteNonQueryAsync();
}

// Counts players whose stored score is missing or below their acknowledged best. With 900
// acknowledged, a stored 850 is lost, while 950 is fine: a post can be stored though its answer
// never arrived. Players still at -1 had no post acknowledged and are skipped.
static async Task<int> LostAsync(string database, string trackId, List<Player> players)
{
    await using var c = new NpgsqlConnection(database);
    await c.OpenAsync();
    var lost = 0;
    foreach (var p in players.Where(p => p.AcknowledgedBest >= 0))
    {
        await using var q = new NpgsqlCommand("SELECT score FROM scores WHERE track_id = @t AND mode = 'Rockstar' AND user_id = @u", c);
        q.Parameters.AddWithValue("t", trackId);
        q.Parameters.AddWithValue("u", p.UserId);
        // A missing row yields null, which fails the int pattern and so counts as lost. The column
        // must keep arriving as a 32-bit integer, or each row would count too.
        if (await q.ExecuteScalarAsync() is not int stored || stored < p.AcknowledgedBest)
            lost++;
    }
    return lost;
}

// Each level of both counter tables has to add up to the number of scores. With 1,000 scores, one
// level summing to 999 makes the result false.
static async Task<bool> CountersConsistentAsync(string database)
{
    await using var c = new NpgsqlConnection(database);
    await c.OpenAsync();
    await using var q = new NpgsqlCommand(
        "SELECT (SELECT count(*) FROM scores) = ALL (SELECT sum(n) FROM score_tree GROUP BY level) AND (SELECT count(*) FROM scores) = ALL (SELECT sum(n) FROM score_ties GROUP BY level)", c);
    return (bool)(await q.ExecuteScalarAsync())!;
}

static async Task<bool> Healthy(HttpClient client)
{
    try
    {
        return (await client.GetAsync("/health")).IsSuccessStatusCode;
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
        return false;
    }
}

// Blocks until pg_ctl returns, so the caller's stopwatch covers both stop and start. pg_ctl
// refuses to run as root, hence the detour through runuser for that user.
static void RestartPostgres()
{
    var pgCtl = Environment.GetEnvironmentVariable("MELODUNE_PG_CTL")!;
    var data = Environment.GetEnvironmentVariable("MELODUNE_PG_DATA")!;
    var user = Environment.GetEnvironmentVariable("MELODUNE_PG_USER")!;
    var log = Environment.GetEnvironmentVariable("MELODUNE_PG_LOG")!;
    var asRoot = Environment.UserName == "root";
    // with its own log file the restarted server does not hold this program's output open
    var info = new ProcessStartInfo(asRoot ? "runuser" : pgCtl) { UseShellExecute = false };
    // An immediate stop skips the shutdown checkpoint, so the start has to recover from the
    // write-ahead log, which is what puts acknowledged scores to the test. The -w makes pg_ctl
    // wait until the server is up.
    foreach (var arg in (asRoot ? new[] { "-u", user, "--", pgCtl } : []).Concat(["-D", data, "-l", log, "-m", "immediate", "-w", "restart"]))
        info.ArgumentList.Add(arg);
    using var process = Process.Start(info)!;
    process.WaitForExit();
}
