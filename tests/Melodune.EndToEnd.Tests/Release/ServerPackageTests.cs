/*
 * Unpacks the packaged server tarball, installs it at fixed paths under /opt, /etc and /var/lib,
 * starts it, and checks its health reply and its shutdown. The test prepares the program, user,
 * settings and unit, then hands over to UnderSystemd or ByItsCommandLine. Both wait until the
 * server is ready, call Healthy, then NothingTakenIsLost, which issues the stop itself while
 * requests are open. The helpers at the end read raw HTTP replies from sockets, because an
 * HttpClient would hide the interim 100 reply. The paths, the user and the unit are state of the
 * whole machine, so the test removes them in its finally block.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;
using Npgsql;

namespace Melodune.EndToEnd.Tests.Release;

/// <summary>
/// The server tarball installed as an operator would: unpacked, its own user, the unit installed and started (by
/// systemctl where a system manager runs, else by the unit's own command line as its user), /health answering,
/// and SIGTERM answered by finishing the requests it had taken before it stops.
/// </summary>
[LongRun(150)]
public sealed class ServerPackageTests
{
    /// <summary>
    /// Must be absent when the app is copied: cp -r onto an existing folder would put app inside
    /// it, and the unit would then start from the wrong place. A leftover is therefore deleted
    /// first.
    /// </summary>
    private const string Program = "/opt/melodune-server";
    private const string Settings = "/etc/melodune-server";
    private const string Unit = "/etc/systemd/system/melodune-server.service";

    /// <summary>
    /// Does not raise any rights: the test process itself has to be allowed to add users and write
    /// to /opt and /etc. The exit code is left to the caller, so the user probe can read it and the
    /// cleanup can ignore it.
    /// </summary>
    private static Task<CommandResult> Root(string file, params string[] args) =>
        Command.RunAsync(file, args, new Dictionary<string, string> { ["PATH"] = Command.SystemPath, ["LANG"] = "C.UTF-8" });

    [Fact]
    public async Task Installed_as_a_service_it_answers_health_and_a_SIGTERM_loses_no_request_it_had_taken()
    {
        var packages = await ReleasePackages.Get();
        var unpacked = Directory.CreateTempSubdirectory("melodune-server-tarball-").FullName;
        // Declared outside the try so that the finally block knows what was really made here; a
        // user that existed before is used and left in place.
        bool createdUser = false;
        string? schema = null;
        try
        {
            (await Command.RunAsync("tar", ["-xzf", packages.ServerTarball, "-C", unpacked])).Ok("tar -x");
            var release = Path.Combine(unpacked, $"melodune-server-{packages.version}-linux-x64");
            foreach (var f in new[] { "app/Melodune.Server", "app/appsettings.json", "melodune-server.service", "settings.sample.json", "Containerfile", "README.txt", "licenses/PACKAGES.txt" })
                Assert.True(File.Exists(Path.Combine(release, f)), $"{f} is not in the server tarball");

            // The operator's steps of README.txt.
            if (Directory.Exists(Program)) Directory.Delete(Program, recursive: true);
            (await Root("cp", "-r", Path.Combine(release, "app"), Program)).Ok("cp app");
            // id exits non-zero for an unknown user. The user has to exist before the chgrp below,
            // which names its group.
            if ((await Root("id", "-u", "melodune")).exitCode != 0)
            {
                (await Root("useradd", "--system", "--home-dir", "/var/lib/melodune-server", "--shell", "/usr/sbin/nologin", "melodune")).Ok("useradd");
                createdUser = true;
            }
            // A null schema means SQLite, and the same test on null picks the database name
            // expected from /health. The connection string merely names the schema, so it is
            // created here, before the server starts.
            var settings = SettingsFromSample(Path.Combine(release, "settings.sample.json"), out schema);
            if (schema is not null) await Postgres($"CREATE SCHEMA {schema}");
            Directory.CreateDirectory(Settings);
            var settingsFile = Path.Combine(Settings, "settings.json");
            // Mode 0640 with the group melodune lets the service's user read the settings without
            // being able to change them, and shuts out other users.
            File.WriteAllText(settingsFile, settings);
            (await Root("chgrp", "melodune", settingsFile)).Ok("chgrp");
            (await Root("chmod", "0640", settingsFile)).Ok("chmod");
            File.Copy(Path.Combine(release, "melodune-server.service"), Unit, overwrite: true);
            if (File.Exists("/usr/bin/systemd-analyze"))
                (await Root("systemd-analyze", "verify", Unit)).Ok("systemd-analyze verify");

            // Read from the installed copy, so a start by hand follows the same file that systemd
            // would. The type must be notify because the systemd path relies on the start command
            // waiting for readiness.
            var unit = ServiceUnit.Read(Unit);
            Assert.Equal("notify", unit.type);
            int port = FreePort();
            var origin = new Uri($"http://127.0.0.1:{port}");
            if (Directory.Exists("/run/systemd/system"))
                await UnderSystemd(origin, packages.version, schema is null ? "Sqlite" : "Postgres");
            else
                await ByItsCommandLine(unit, origin, packages.version, schema is null ? "Sqlite" : "Postgres");
        }
        finally
        {
            // Reached after the server has been stopped by the finally block of either start
            // method, so folders, user and schema are no longer in use when they go. File.Delete
            // accepts a missing file, which covers a failure before the unit was copied.
            Directory.Delete(unpacked, recursive: true);
            foreach (var d in new[] { Program, Settings, "/var/lib/melodune-server" })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
            File.Delete(Unit);
            if (createdUser) await Root("userdel", "melodune");
            if (schema is not null) await Postgres($"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
    }

    // The sample, filled in as an operator would: the test run's PostgreSQL (a schema of its own) where there is
    // one, else SQLite in the state folder; no mail server, so mails go to the outbox.
    private static string SettingsFromSample(string sample, out string? schema)
    {
        // The parser rejects comments by default, and the sample may carry them; skipping them
        // also means that they are not in the written settings.
        var json = JsonNode.Parse(File.ReadAllText(sample), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // These checks pin the sample's layout before it is changed: setting a key by a wrong name
        // would add a new one without an error. The Postgres branch below also depends on this
        // provider already being the sample's choice.
        Assert.Equal("Postgres", (string?)json["Storage"]!["Provider"]);
        Assert.NotNull(json["ConnectionStrings"]!["Postgres"]);
        Assert.NotNull(json["Mail"]!["Smtp"]!["Host"]);
        schema = null;
        if (Environment.GetEnvironmentVariable("MELODUNE_TEST_POSTGRES") is { Length: > 0 } admin)
        {
            // The "N" format gives 32 hex digits without hyphens, so the name needs no quotes in
            // SQL. With its 10-character prefix it has 42 characters, below PostgreSQL's limit of
            // 63.
            schema = "t_release_" + Guid.NewGuid().ToString("N");
            // Host, user and other parts of the test run's connection string are kept; the search
            // path sends unqualified table names to the new schema.
            json["ConnectionStrings"]!["Postgres"] = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
        }
        else
        {
            json["Storage"]!["Provider"] = "Sqlite";
        }
        json["Mail"]!["Smtp"]!["Host"] = "";
        json["PublicUrl"] = "http://127.0.0.1";
        return json.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Runs one statement on the test run's own connection string, without the schema's search
    /// path. Callers reach it with a non-null schema, which implies that the variable is set.
    /// </summary>
    private static async Task Postgres(string sql)
    {
        await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable("MELODUNE_TEST_POSTGRES"));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task UnderSystemd(Uri origin, string version, string database)
    {
        // The operator's own address for it, in a drop-in.
        Directory.CreateDirectory(Unit + ".d");
        File.WriteAllText(Path.Combine(Unit + ".d", "address.conf"), $"[Service]\nEnvironment=Urls={origin.ToString().TrimEnd('/')}\n");
        try
        {
            (await Root("systemctl", "daemon-reload")).Ok("daemon-reload");
            (await Root("systemctl", "start", "melodune-server")).Ok("systemctl start");
            // For a unit of type notify, systemctl start returns once the service has reported
            // itself ready, so a single request without retries is enough.
            await Healthy(origin, version, database);
            // Has to be read before the stop, since systemd reports a MainPID of 0 for a stopped
            // service.
            var pid = int.Parse((await Root("systemctl", "show", "-p", "MainPID", "--value", "melodune-server")).stdout.Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // There is no output to watch here, so the completed task lets the request bodies go
            // out as soon as the stop command has been launched.
            await NothingTakenIsLost(origin, stop: () => Root("systemctl", "stop", "melodune-server"), shuttingDown: Task.CompletedTask);
            Assert.False(Directory.Exists($"/proc/{pid}"), "the service's process outlived systemctl stop");
            var result = (await Root("systemctl", "show", "-p", "Result", "--value", "melodune-server")).stdout.Trim();
            Assert.Equal("success", result);
        }
        finally
        {
            // Covers a failure before the regular stop; stopping a stopped unit does nothing. The
            // reload comes after the drop-in is deleted, so that systemd forgets the address.
            await Root("systemctl", "stop", "melodune-server");
            Directory.Delete(Unit + ".d", recursive: true);
            await Root("systemctl", "daemon-reload");
        }
    }

    // Without a system manager: what systemd would do for this unit, by hand. The state folder made for the
    // service's user, the unit's environment (and the operator's address), its command line run as its user.
    private static async Task ByItsCommandLine(ServiceUnit unit, Uri origin, string version, string database)
    {
        var state = Path.Combine("/var/lib", unit.stateDirectory);
        Directory.CreateDirectory(state);
        (await Root("chown", $"{unit.user}:{unit.group}", state)).Ok("chown");
        (await Root("chmod", "0700", state)).Ok("chmod");

        // setpriv switches user and group and then replaces itself with the server, so the process
        // id stays the same and the later SIGTERM reaches the server directly.
        var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = unit.workingDirectory };
        // The closing "--" ends setpriv's own options, so that arguments in the unit's command
        // line are not taken for them.
        foreach (var a in new[] { $"--reuid={unit.user}", $"--regid={unit.group}", "--init-groups", "--no-new-privs", "--" }) psi.ArgumentList.Add(a);
        foreach (var a in unit.execStart) psi.ArgumentList.Add(a);
        // Starts from nothing, so that no variable of the test run reaches the server. The order
        // matters after that: the unit's values override the basic ones, and the address comes
        // last to win over both.
        psi.Environment.Clear();
        psi.Environment["PATH"] = Command.SystemPath;
        psi.Environment["HOME"] = state;
        psi.Environment["LANG"] = "C.UTF-8";
        foreach (var (k, v) in unit.environment) psi.Environment[k] = v;
        psi.Environment["Urls"] = origin.ToString().TrimEnd('/');

        using var server = Process.Start(psi) ?? throw new InvalidOperationException("the server did not start");
        var output = new StringBuilder();
        // Completed from the output callback. Without asynchronous continuations the waiting test
        // code could run inside that callback and hold up the reading of further output.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var shuttingDown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Called from both output streams, possibly at once, hence the lock and TrySetResult,
        // which tolerates a repeated line. A null line marks the end of a stream.
        void Read(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            if (line.Contains("Application started", StringComparison.Ordinal)) started.TrySetResult();
            if (line.Contains("Application is shutting down", StringComparison.Ordinal)) shuttingDown.TrySetResult();
        }
        server.OutputDataReceived += (_, e) => Read(e.Data);
        server.ErrorDataReceived += (_, e) => Read(e.Data);
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // One exit task serves both waits. Here a server that dies early fails the test at
            // once with its output, instead of using up the two minutes.
            var exited = server.WaitForExitAsync();
            if (await Task.WhenAny(started.Task, exited, Task.Delay(TimeSpan.FromMinutes(2))) != started.Task)
                Assert.Fail($"the server did not start: {output}");
            await Healthy(origin, version, database);
            // kill returns when the signal is sent, not when it is handled, so the bodies wait for
            // the server's own line that it is shutting down.
            await NothingTakenIsLost(origin, stop: () => Root("kill", "-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), shuttingDown.Task);
            if (await Task.WhenAny(exited, Task.Delay(TimeSpan.FromMinutes(1))) != exited) Assert.Fail($"the server did not stop on SIGTERM: {output}");
            Assert.True(server.ExitCode == 0, $"exit {server.ExitCode}: {output}");
            // WaitForExitAsync also waits for the redirected streams to end, so the text is
            // complete. "fail:" and "crit:" are the console logger's prefixes for errors and
            // critical errors.
            var log = output.ToString();
            Assert.DoesNotContain("fail:", log);
            Assert.DoesNotContain("crit:", log);
            Assert.True(Directory.EnumerateFileSystemEntries(state).Any(), "the server wrote nothing into its state folder");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Asks once and does not retry, so the server must already be listening. The database argument
    /// is the provider name as the settings spell it.
    /// </summary>
    private static async Task Healthy(Uri origin, string version, string database)
    {
        using var client = new HttpClient { BaseAddress = origin };
        var reply = await client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var health = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        Assert.Equal("ok", (string?)health["status"]);
        Assert.Equal(database, (string?)health["database"]);
        Assert.Equal(version, (string?)health["version"]);
    }

    /// <summary>
    /// Requests the server has taken and is reading when the stop comes (it has said "100 Continue" to each, so
    /// its handler is running) are finished after it, and answered in full; requests on fresh connections kept
    /// coming until then answer or are refused, never fail before the stop.
    /// </summary>
    private static async Task NothingTakenIsLost(Uri origin, Func<Task<CommandResult>> stop, Task shuttingDown)
    {
        const int taken = 4;
        var body = Encoding.UTF8.GetBytes("""{"refreshToken":"not-a-token-of-this-server"}""");
        var connections = new List<(TcpClient client, NetworkStream stream)>();
        for (int i = 0; i < taken; i++)
        {
            var c = new TcpClient();
            await c.ConnectAsync(IPAddress.Loopback, origin.Port);
            var s = c.GetStream();
            // The server sends "100 Continue" when its handler begins to read the body.
            // Withholding the body after that line keeps the request open in the handler until the
            // stop has begun.
            var head = $"POST /v1/auth/refresh HTTP/1.1\r\nHost: {origin.Authority}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nExpect: 100-continue\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
            Assert.StartsWith("HTTP/1.1 100 Continue", await ReadHead(s));
            connections.Add((c, s));
        }

        using var stopped = new CancellationTokenSource();
        // Until the stop, the largest value makes any failure count as early; afterwards the real
        // timestamp separates early failures from expected refusals.
        long stopSent = long.MaxValue;
        var failedEarly = 0;
        var answered = 0;
        async Task Loop()
        {
            using var client = new HttpClient { BaseAddress = origin };
            // Closes the connection after each reply, so that every request has to be accepted
            // afresh rather than riding on a kept-alive one.
            client.DefaultRequestHeaders.ConnectionClose = true;
            while (!stopped.IsCancellationRequested)
            {
                try
                {
                    var reply = await client.GetAsync("/health");
                    await reply.Content.ReadAsByteArrayAsync();
                    Interlocked.Increment(ref answered);
                }
                catch (HttpRequestException)
                {
                    if (Stopwatch.GetTimestamp() < Interlocked.Read(ref stopSent)) Interlocked.Increment(ref failedEarly);
                    return;
                }
            }
        }
        // The wait below ends at 40 answers in total, about five per loop, or when failures have
        // ended all loops, so that it cannot hang and the assertion reports them.
        var loops = Enumerable.Range(0, 8).Select(_ => Task.Run(Loop)).ToArray();
        while (Volatile.Read(ref answered) < 40 && !loops.All(l => l.IsCompleted)) await Task.Delay(1);
        Assert.Equal(0, failedEarly);

        // Stored before the stop is launched, so a refusal caused by the stop cannot be counted as
        // early.
        Interlocked.Exchange(ref stopSent, Stopwatch.GetTimestamp());
        // Not awaited yet: systemctl stop waits for the process to end, which in turn waits for
        // the requests whose bodies are sent below.
        var stopping = stop();
        await shuttingDown.WaitAsync(TimeSpan.FromMinutes(1));
        foreach (var (_, s) in connections) await s.WriteAsync(body);
        foreach (var (c, s) in connections)
        {
            var reply = await ReadReply(s);
            // The token is unknown to the server, so a 401 with its message is the full, proper
            // answer and shows that the body was read after the stop began.
            Assert.StartsWith("HTTP/1.1 401", reply);
            Assert.Contains("not valid", reply);
            c.Dispose();
        }
        (await stopping).Ok("stop");
        stopped.Cancel();
        await Task.WhenAll(loops);
        Assert.Equal(0, failedEarly);
    }

    private static Task<string> ReadHead(NetworkStream s) => ReadUntil(s, "\r\n\r\n", "the connection closed after");

    // byte by byte, so that nothing after the terminator is taken from the stream
    private static async Task<string> ReadUntil(NetworkStream s, string terminator, string closedMessage)
    {
        var text = new StringBuilder();
        var one = new byte[1];
        while (!text.ToString().EndsWith(terminator, StringComparison.Ordinal))
        {
            // Zero bytes means that the other side closed; without the exception the loop would
            // spin on an ended stream.
            if (await s.ReadAsync(one) == 0) throw new IOException($"{closedMessage}: {text}");
            text.Append((char)one[0]);
        }
        return text.ToString();
    }

    // A whole reply: its head, then its body as long as it says, or chunk by chunk to the last, empty one.
    private static async Task<string> ReadReply(NetworkStream s)
    {
        var head = await ReadHead(s);
        // Splitting at the first colon keeps values such as a time 10:20:30 whole, and drops the
        // status line, which has none. A header sent twice would make ToDictionary throw.
        var fields = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var content = new List<byte>();
        if (fields.TryGetValue("Content-Length", out var length))
        {
            var all = new byte[int.Parse(length, System.Globalization.CultureInfo.InvariantCulture)];
            await s.ReadExactlyAsync(all);
            content.AddRange(all);
        }
        else
        {
            Assert.Equal("chunked", fields.GetValueOrDefault("Transfer-Encoding"));
            while (true)
            {
                // Chunk sizes are hexadecimal and may be followed by an extension after a
                // semicolon: "1f" gives 31, so 33 bytes are read with the closing line break. The
                // last chunk, of size 0, still has its two bytes read before the loop ends.
                var size = Convert.ToInt32((await ReadLine(s)).Split(';')[0], 16);
                var chunk = new byte[size + 2];
                await s.ReadExactlyAsync(chunk);
                if (size == 0) break;
                content.AddRange(chunk[..size]);
            }
        }
        return head + Encoding.UTF8.GetString([.. content]);
    }

    private static async Task<string> ReadLine(NetworkStream s) =>
        (await ReadUntil(s, "\r\n", "the connection closed inside a chunked reply after")).TrimEnd();

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is closed on return so that the
        // server can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
