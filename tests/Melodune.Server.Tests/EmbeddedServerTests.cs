/*
 * Starts EmbeddedServer on a temporary data folder and talks to it with a real HttpClient over
 * loopback. Most tests dispose the server and start it again on the same folder, since that folder
 * is what carries the database, the signing key, the outbox and the remembered port from one start
 * to the next. Between two starts they may occupy the port, damage the port file or widen file
 * permissions, to see how the next start copes. A finally block deletes the folder after the
 * servers inside the try block have been disposed.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

/// <summary>The in-process server the desktop game starts: real sockets on loopback, SQLite in the data folder.</summary>
public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task Starts_on_a_free_loopback_port_keeps_its_data_and_key_and_stops()
    {
        var dataDir = Directory.CreateTempSubdirectory("melodune-embedded-test-").FullName;
        try
        {
            // Declared outside the server's block because the checks after shutdown need the old
            // address, and the second start needs the old tokens.
            Api.Session guest;
            Uri address;
            await using (var server = await EmbeddedServer.StartAsync(dataDir))
            {
                address = server.BaseAddress;
                Assert.Equal("127.0.0.1", address.Host);
                Assert.NotEqual(0, address.Port);
                using var client = new HttpClient { BaseAddress = address };
                var health = await Api.OkJson(await client.GetAsync("/health"));
                Assert.Equal("Sqlite", health.GetProperty("database").GetString());
                Assert.Equal(Health.HealthEndpoints.Version, health.GetProperty("version").GetString());
                guest = await Api.AnonymousAsync(client);
                Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Patch, $"/v1/documents/users/{guest.UserId}", """{"coins":25}""", guest.IdToken)).StatusCode);
            }

            Assert.True(File.Exists(Path.Combine(dataDir, "melodune.db")));
            var key = Path.Combine(dataDir, "keys", "token-signing.key");
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the check
            // for read and write by the owner alone (0600) is skipped there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            // A refused connection shows that disposing the server really closed its listening
            // socket, and did not just end the object.
            using (var probe = new TcpClient())
                await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(address.Host, address.Port));

            // the next start finds the same account, document and signing key
            await using (var again = await EmbeddedServer.StartAsync(dataDir))
            {
                using var client = new HttpClient { BaseAddress = again.BaseAddress };
                // The ID token was signed by the first server, so the second accepts it only if it
                // loaded the same key. The refresh below goes further and needs the stored account
                // and session.
                var doc = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, $"/v1/documents/users/{guest.UserId}", token: guest.IdToken));
                Assert.Equal(25, doc.GetProperty("coins").GetInt32());
                Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = guest.RefreshToken })).StatusCode);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Takes_the_port_of_its_last_start_so_earlier_mail_links_still_lead_to_it()
    {
        var dataDir = Directory.CreateTempSubdirectory("melodune-embedded-test-").FullName;
        try
        {
            int first;
            string link;
            await using (var server = await EmbeddedServer.StartAsync(dataDir))
            {
                first = server.BaseAddress.Port;
                using var client = new HttpClient { BaseAddress = server.BaseAddress };
                await Api.RegisterAsync(client, "ann@example.com");
                // Registration leaves its mail in the outbox folder, and the link there carries
                // the port the server had at that moment. It works after a restart only if that
                // port is taken again.
                link = Outbox.LastUrl(Path.Combine(dataDir, "outbox"), "ann@example.com", "verify");
                Assert.Equal(first, new Uri(link).Port);
            }

            await using (var again = await EmbeddedServer.StartAsync(dataDir))
            {
                Assert.Equal(first, again.BaseAddress.Port);
                // No base address is set, because the link is absolute and must be followed
                // exactly as it stands in the mail.
                using var browser = new HttpClient();
                var page = await browser.GetAsync(link);
                Assert.Equal(HttpStatusCode.OK, page.StatusCode);
                Assert.Contains("confirmed", await page.Content.ReadAsStringAsync());
            }

            // another program holds the port now: a new one, remembered for the start after
            var holder = new TcpListener(IPAddress.Loopback, first);
            holder.Start();
            int second;
            try
            {
                await using var moved = await EmbeddedServer.StartAsync(dataDir);
                second = moved.BaseAddress.Port;
                Assert.NotEqual(first, second);
                using var client = new HttpClient { BaseAddress = moved.BaseAddress };
                Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
            }
            finally
            {
                // Runs even if the start above fails, so the port is not left occupied.
                holder.Stop();
            }
            // The first port is free again by now, yet the second is expected: the move must have
            // overwritten the remembered port, not just avoided it once.
            await using (var last = await EmbeddedServer.StartAsync(dataDir))
                Assert.Equal(second, last.BaseAddress.Port);

            // a damaged port file is no reason not to start
            await File.WriteAllTextAsync(Path.Combine(dataDir, EmbeddedServer.PortFile), "not a port");
            // Which port comes out is left open, since the file no longer says; what counts is
            // that the start succeeds.
            await using (var fresh = await EmbeddedServer.StartAsync(dataDir))
                Assert.NotEqual(0, fresh.BaseAddress.Port);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    public async Task Starts_whatever_stands_in_place_of_its_port_file_and_keeps_the_port_where_it_can(string kind)
    {
        var dataDir = Directory.CreateTempSubdirectory("melodune-embedded-test-").FullName;
        var portFile = Path.Combine(dataDir, EmbeddedServer.PortFile);
        try
        {
            // Each kind breaks a plain read in its own way: a folder cannot be opened as a file, a
            // pipe without a writer blocks the open, and /dev/zero never reaches an end.
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(portFile); break;
                case "fifo": System.Diagnostics.Process.Start("mkfifo", portFile)!.WaitForExit(); break;
                default: File.CreateSymbolicLink(portFile, "/dev/zero"); break;
            }
            // A bound on a wait that must not happen: a pipe opened for reading waits for a writer.
            await using var server = await EmbeddedServer.StartAsync(dataDir).WaitAsync(TimeSpan.FromMinutes(1));
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
            // A folder is left where it is, so the port cannot be stored. The server runs all the
            // same and names the path in PortNotKept.
            if (kind == "folder")
            {
                Assert.Contains(portFile, server.PortNotKept);
                Assert.True(Directory.Exists(portFile));
            }
            else
            {
                // The pipe and the link give way to an ordinary file holding the port as digits.
                // Were the pipe still there, the read below would wait for a writer.
                Assert.Null(server.PortNotKept);
                Assert.Equal(server.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(portFile));
            }
            // Looks for hidden temporary files, such as a write of the port file could leave
            // behind, and expects none, also when the port could not be kept.
            Assert.Empty(Directory.GetFiles(dataDir, ".*.tmp"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Equals 0600, and the folder mode below equals 0700: a folder needs the execute bit before
    /// its owner can reach what is inside.
    /// </summary>
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    // The database holds password hashes and addresses, the keys folder the token signing key.
    [Fact]
    public async Task The_database_and_the_keys_are_the_owners_only_and_older_files_are_mended_at_start()
    {
        if (OperatingSystem.IsWindows())
            return;
        var dataDir = Directory.CreateTempSubdirectory("melodune-embedded-test-").FullName;
        try
        {
            // In write-ahead mode SQLite keeps recent writes in the -wal file and shared state in
            // the -shm file, so both need the same protection as the database.
            string[] files = ["melodune.db", "melodune.db-wal", "melodune.db-shm"];
            await using (var server = await EmbeddedServer.StartAsync(dataDir))
            {
                using var client = new HttpClient { BaseAddress = server.BaseAddress };
                // Creates an account, so that the database has been written to and its side files
                // exist when the modes are read. The server must still be running, as SQLite
                // normally removes them when the last connection closes.
                await Api.AnonymousAsync(client);
                foreach (var file in files)
                    Assert.Equal(OwnerFile, File.GetUnixFileMode(Path.Combine(dataDir, file)));
                Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.Combine(dataDir, "keys")));
            }

            // as an earlier version left them
            foreach (var file in files.Where(f => File.Exists(Path.Combine(dataDir, f))))
                File.SetUnixFileMode(Path.Combine(dataDir, file), OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // GetDirectories returns only what lies below keys, so keys itself is appended. The
            // folders are widened to 0755.
            foreach (var folder in Directory.GetDirectories(Path.Combine(dataDir, "keys"), "*", SearchOption.AllDirectories).Append(Path.Combine(dataDir, "keys")))
                File.SetUnixFileMode(folder, OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            await using (var again = await EmbeddedServer.StartAsync(dataDir))
            {
                using var client = new HttpClient { BaseAddress = again.BaseAddress };
                await Api.AnonymousAsync(client);
                foreach (var file in files)
                    Assert.Equal(OwnerFile, File.GetUnixFileMode(Path.Combine(dataDir, file)));
                // The same walk as in the widening step, so a folder further down that the start
                // failed to narrow would be found too.
                foreach (var folder in Directory.GetDirectories(Path.Combine(dataDir, "keys"), "*", SearchOption.AllDirectories).Append(Path.Combine(dataDir, "keys")))
                    Assert.Equal(OwnerFolder, File.GetUnixFileMode(folder));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // Real sockets: the body limits are the web server's own, which the in-memory test server does not apply.
    [Fact]
    public async Task A_body_over_the_size_limit_gets_413_and_is_no_outage()
    {
        var dataDir = Directory.CreateTempSubdirectory("melodune-embedded-test-").FullName;
        var logs = new CapturedLogs();
        try
        {
            // The callback adds the capturing provider to the server's logging, which lets the
            // test read the log lines at the end.
            await using var server = await EmbeddedServer.StartAsync(dataDir, l => l.AddProvider(logs));
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            var guest = await Api.AnonymousAsync(client);
            // 31 MiB is 32,505,856 characters, more than the 30,000,000 bytes Kestrel allows a
            // request body by default.
            var huge = "{\"email\":\"" + new string('a', 31 * 1024 * 1024) + "\",\"password\":\"x\"}";
            // the client waits for the server's go-ahead, as the answer comes before the body is read
            var login = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/login") { Content = new StringContent(huge, System.Text.Encoding.UTF8, "application/json") };
            login.Headers.ExpectContinue = true;
            await Api.AssertError(await client.SendAsync(login), HttpStatusCode.RequestEntityTooLarge);

            // a document without a declared length is cut off at its own limit
            var request = new HttpRequestMessage(HttpMethod.Patch, $"/v1/documents/users/{guest.UserId}")
            {
                Content = new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes("{\"a\":\"" + new string('x', 2 * 1024 * 1024) + "\"}"))),
            };
            request.Content.Headers.ContentType = new("application/json");
            // Chunked encoding replaces the Content-Length header, which the client could
            // otherwise work out from the memory stream. The server then learns the size only by
            // counting while it reads.
            request.Headers.TransferEncodingChunked = true;
            request.Headers.ExpectContinue = true;
            request.Headers.Authorization = new("Bearer", guest.IdToken);
            await Api.AssertError(await client.SendAsync(request), HttpStatusCode.RequestEntityTooLarge);
            // An oversized body is the caller's mistake, so it must not be logged as an
            // unavailable database, and the server must go on answering.
            Assert.DoesNotContain(logs.Lines, l => l.Contains("unavailable", StringComparison.Ordinal));
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
