using System.Diagnostics;
using Melodune.Server.Load;
using Npgsql;

// Load run of the server on PostgreSQL: a million scores on one track, 200 clients across two instances,
// then the same with a database restart in the middle. Loopback only; bounded in time and in requests.
// Run through bench/server-load.sh, which starts the private PostgreSQL.
var admin = Environment.GetEnvironmentVariable("MELODUNE_TEST_POSTGRES")
    ?? throw new InvalidOperationException("MELODUNE_TEST_POSTGRES is not set; run bench/server-load.sh");
var seconds = args.Length > 0 ? int.Parse(args[0]) : 60;
var thinkMs = args.Length > 1 ? int.Parse(args[1]) : 50;
var clients = args.Length > 2 ? int.Parse(args[2]) : 200;
const int seeded = 1_000_000, maxRequestsPerClient = 100_000;

var root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "Melodune.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
var serverDll = Path.Combine(root, "src/Melodune.Server/bin/Release/net10.0/Melodune.Server.dll");
var trackId = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src/Melodune.Game/Content/Data/MyData.json")))
    .RootElement[0].GetProperty("track").GetString()!;

await using (var c = new NpgsqlConnection(admin))
{
    await c.OpenAsync();
    await new NpgsqlCommand("DROP DATABASE IF EXISTS melodune_load", c).ExecuteNonQueryAsync();
    await new NpgsqlCommand("CREATE DATABASE melodune_load", c).ExecuteNonQueryAsync();
}
// the server's own connection defaults, as an operator gets them, unless the fourth argument adds settings
var database = new NpgsqlConnectionStringBuilder(admin + (args.Length > 3 ? ";" + args[3] : "")) { Database = "melodune_load" }.ToString();
var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48));
var dataDirs = new[] { Directory.CreateTempSubdirectory("melodune-load-a-").FullName, Directory.CreateTempSubdirectory("melodune-load-b-").FullName };
var servers = new List<ServerProcess>();
try
{
    foreach (var dir in dataDirs)
        servers.Add(await ServerProcess.StartAsync(serverDll, database, key, dir));
    var http = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    { BaseAddress = s.Address, Timeout = TimeSpan.FromSeconds(10) }).ToList();
    Console.WriteLine($"instances: {string.Join(", ", servers.Select(s => s.Address))}; {clients} clients, {thinkMs} ms between a client's calls");
    // what the figures depend on: the processors this run may use and how busy the machine was
    var loadAverage = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
    Console.WriteLine($"processors usable: {Environment.ProcessorCount}; load average at start: {loadAverage}; {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}");

    var seed = Stopwatch.StartNew();
    await using (var c = new NpgsqlConnection(database))
    {
        await c.OpenAsync();
        foreach (var sql in new[]
                 {
                     $"INSERT INTO users (id, display_name, email_verified, anonymous, failed_sign_ins, created_at) SELECT 'seed' || i, 'Seed ' || i, false, true, 0, 0 FROM generate_series(1, {seeded}) i",
                     $"INSERT INTO scores (track_id, mode, user_id, score, achieved_at) SELECT '{trackId}', 'Rockstar', 'seed' || i, floor(random() * 20000)::int, 1700000000000 + i FROM generate_series(1, {seeded}) i",
                     "INSERT INTO score_counts SELECT track_id, mode, score, count(*) FROM scores GROUP BY 1, 2, 3",
                     "INSERT INTO score_mids SELECT track_id, mode, score / 32, count(*) FROM scores GROUP BY 1, 2, 3",
                     "INSERT INTO score_buckets (track_id, mode, bucket, shard, n) SELECT track_id, mode, score / 1024, 0, count(*) FROM scores GROUP BY 1, 2, 3",
                     "VACUUM ANALYZE",
                     "CREATE EXTENSION IF NOT EXISTS pg_stat_statements",
                 })
            await new NpgsqlCommand(sql, c) { CommandTimeout = 600 }.ExecuteNonQueryAsync();
    }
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
    await Statements.ResetAsync(database);
    var cpu = CpuUse.Take(servers);
    var until = DateTime.UtcNow + duration;
    await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(steady, until, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
    steady.Print($"steady run, {seconds} s", duration);
    CpuUse.Take(servers).PrintSince(cpu, duration);
    await Statements.PrintAsync(database);
    var lostSteady = await LostAsync(database, trackId, players);
    Console.WriteLine($"acknowledged best scores not found afterwards: {lostSteady}; counters consistent: {await CountersConsistentAsync(database)}");

    if (Environment.GetEnvironmentVariable("MELODUNE_LOAD_RESTART") == "0")
        return steady.Errors == 0 && lostSteady == 0 ? 0 : 1;

    // the same load again, with PostgreSQL stopped hard and started again after a third of the time
    var restart = new Recorder();
    var restartDuration = TimeSpan.FromSeconds(Math.Max(15, seconds / 2));
    until = DateTime.UtcNow + restartDuration;
    var load = Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(restart, until, TimeSpan.FromMilliseconds(thinkMs), maxRequestsPerClient))));
    await Task.Delay(restartDuration / 3);
    var down = Stopwatch.StartNew();
    RestartPostgres();
    var restarted = down.Elapsed;
    while (!(await Task.WhenAll(http.Select(Healthy))).All(ok => ok) && down.Elapsed < TimeSpan.FromSeconds(60))
        await Task.Delay(50);
    var recovered = down.Elapsed;
    await load;
    restart.Print($"run with a PostgreSQL restart (immediate stop), {restartDuration.TotalSeconds:0} s", restartDuration);
    NpgsqlConnection.ClearAllPools(); // this program's own idle connections died with the server
    var lostRestart = await LostAsync(database, trackId, players);
    Console.WriteLine($"restart took {restarted.TotalSeconds:0.0} s; both instances healthy again {recovered.TotalSeconds:0.0} s after it began, without being restarted");
    Console.WriteLine($"acknowledged best scores not found afterwards: {lostRestart}; counters consistent: {await CountersConsistentAsync(database)}");
    return steady.Errors == 0 && lostSteady == 0 && lostRestart == 0 ? 0 : 1;
}
finally
{
    foreach (var s in servers)
        await s.DisposeAsync();
    foreach (var dir in dataDirs)
        Directory.Delete(dir, recursive: true);
    NpgsqlConnection.ClearAllPools();
    await using var c = new NpgsqlConnection(admin);
    await c.OpenAsync();
    await new NpgsqlCommand("DROP DATABASE IF EXISTS melodune_load WITH (FORCE)", c).ExecuteNonQueryAsync();
}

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
        if (await q.ExecuteScalarAsync() is not int stored || stored < p.AcknowledgedBest)
            lost++;
    }
    return lost;
}

static async Task<bool> CountersConsistentAsync(string database)
{
    await using var c = new NpgsqlConnection(database);
    await c.OpenAsync();
    await using var q = new NpgsqlCommand(
        "SELECT (SELECT count(*) FROM scores) = ALL (SELECT sum(n) FROM score_counts UNION ALL SELECT sum(n) FROM score_mids UNION ALL SELECT sum(n) FROM score_buckets)", c);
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

static void RestartPostgres()
{
    var pgCtl = Environment.GetEnvironmentVariable("MELODUNE_PG_CTL")!;
    var data = Environment.GetEnvironmentVariable("MELODUNE_PG_DATA")!;
    var user = Environment.GetEnvironmentVariable("MELODUNE_PG_USER")!;
    var log = Environment.GetEnvironmentVariable("MELODUNE_PG_LOG")!;
    var asRoot = Environment.UserName == "root";
    // with its own log file the restarted server does not hold this program's output open
    var info = new ProcessStartInfo(asRoot ? "runuser" : pgCtl) { UseShellExecute = false };
    foreach (var arg in (asRoot ? new[] { "-u", user, "--", pgCtl } : []).Concat(["-D", data, "-l", log, "-m", "immediate", "-w", "restart"]))
        info.ArgumentList.Add(arg);
    using var process = Process.Start(info)!;
    process.WaitForExit();
}
