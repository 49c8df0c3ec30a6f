/*
 * Runs the built server as a real process pinned to one processor, against an empty Postgres
 * database, and waits until it reports that it is listening. Both output streams feed one handler,
 * which keeps the lines for the failure message and completes the outcome when the listening line
 * appears. That outcome races against the end of the process. The finally block then removes the
 * process, the data directory and the database, in that order.
 */
using System.Diagnostics;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

/// <summary>The standalone server as an operator runs it on a small host: one processor, socket completions inline.</summary>
[Trait("Backend", "Postgres")]
public sealed class OneProcessorStartTests
{
    [Fact]
    public async Task The_server_migrates_and_listens_on_one_processor_with_inline_socket_completions()
    {
        // a database of its own, as an operator's: the former migration timed out there but not in a schema of an existing one
        var admin = Environment.GetEnvironmentVariable(PostgresSchema.Variable)
            ?? throw new InvalidOperationException($"{PostgresSchema.Variable} is not set: run scripts/test");
        // The "N" format gives 32 lowercase hex digits without hyphens, so the name works unquoted
        // in SQL. With its prefix it has 40 characters, within Postgres's limit of 63 bytes.
        var name = "one_cpu_" + Guid.NewGuid().ToString("N");
        await Admin(admin, $"CREATE DATABASE {name}");
        var connectionString = new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        var dataDir = Directory.CreateTempSubdirectory("melodune-one-cpu-test-").FullName;
        // taskset with "-c 0" binds the server to the first processor. Redirecting the output
        // requires UseShellExecute to be false.
        var info = new ProcessStartInfo("/usr/bin/taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
                 {
                     "-c", "0", "dotnet", Path.Combine(AppContext.BaseDirectory, "Melodune.Server.dll"), "--Urls", "http://127.0.0.1:0",
                     "--Storage:Provider", "Postgres", "--Storage:DataDir", dataDir, "--ConnectionStrings:Postgres", connectionString,
                     "--Auth:SigningKey", TestHost.SigningKey,
                 })
            info.ArgumentList.Add(arg);
        // Makes .NET run socket continuations directly on the thread that polls the sockets, so a
        // continuation that blocks there holds up all other socket work of that thread.
        info.Environment["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1";
        using var process = Process.Start(info)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var outcome = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(string? line)
        {
            // A null line marks the end of a stream.
            if (line is null)
                return;
            output.Enqueue(line);
            // Both streams' handlers can arrive here at the same time; the concurrent queue and
            // TrySetResult allow for that.
            if (line.Contains("Now listening on:", StringComparison.Ordinal))
                outcome.TrySetResult(line);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        // Reading must go on for the whole run, or a full pipe would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // the process ending first is the failure; the time limit only keeps a hung start from hanging the run
            var exited = process.WaitForExitAsync().ContinueWith(_ => "exited", TaskScheduler.Default);
            // Unwrap yields the winner's string, either the listening line or "exited". If neither
            // comes within two minutes, WaitAsync throws a TimeoutException.
            var first = await Task.WhenAny(outcome.Task, exited).Unwrap().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(first != "exited", "the server ended at start:\n" + string.Join("\n", output));
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            // Waits for the actual end, because Kill returns before the process is gone and its
            // files are to be deleted next.
            await process.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
            // FORCE closes connections still open to the database, which would otherwise make the
            // drop fail.
            await Admin(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }

    /// <summary>
    /// Each command runs on a connection of its own and outside a transaction, as Postgres requires
    /// for CREATE DATABASE and DROP DATABASE.
    /// </summary>
    private static async Task Admin(string connectionString, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
