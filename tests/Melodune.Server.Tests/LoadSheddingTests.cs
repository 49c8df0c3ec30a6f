/*
 * Checks what the server does when it has more requests than it may handle at once. The first test
 * drives OncePerSecond, the pacing of the overload warnings, with a clock that moves by hand. The
 * second starts an embedded server with a single place, fills it with a half-sent post over a raw
 * socket, and expects other requests to get 503 while /health answers. It then sends the rest of
 * the post and expects normal service again.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

public sealed class LoadSheddingTests
{
    [Fact]
    public void Warnings_under_overload_come_once_a_second_with_the_count_since_the_last()
    {
        var clock = new StepClock();
        var once = new Melodune.Server.Http.OncePerSecond(clock);
        // The first event is reported at once, with a count of 1. Those that follow within the
        // second return 0 but are remembered.
        Assert.Equal(1, once.Count());
        Assert.Equal([0L, 0L, 0L], [once.Count(), once.Count(), once.Count()]);
        clock.Ticks += 999;
        Assert.Equal(0, once.Count());
        clock.Ticks += 1;
        // A full 1,000 ms after the last report, the four events held back and this one make 5.
        Assert.Equal(5, once.Count());
        clock.Ticks += 30_000;
        // Nothing was pending, so a long quiet time adds nothing to the count.
        Assert.Equal(1, once.Count());
    }

    // a full queue, and a queue whose wait has run out
    [Theory]
    [InlineData("0", "25")]
    [InlineData("100", "0")]
    public async Task Past_the_limit_and_its_queue_requests_get_503_one_warning_says_so_and_health_still_answers(string queue, string queueTimeoutMs)
    {
        var dataDir = Directory.CreateTempSubdirectory("melodune-shedding-test-").FullName;
        var logs = new CapturedLogs();
        try
        {
            await using var server = await EmbeddedServer.StartAsync(dataDir, l => l.AddProvider(logs), new Dictionary<string, string?>
            {
                ["Limits:MaxConcurrentRequests"] = "1",
                ["Limits:RequestQueueLimit"] = queue,
                ["Limits:QueueTimeoutMs"] = queueTimeoutMs,
            });
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            // Must come before the place is taken, or the sign-in itself could be refused.
            var me = await Api.AnonymousAsync(client);

            // a post whose body has not arrived yet holds the only place; if it came while a read had the place, it
            // was refused itself, and is sent again
            var body = Encoding.UTF8.GetBytes($$"""{"userId":"{{me.UserId}}","trackId":"{{Tracks.First}}","musicMode":"Rockstar","score":120}""");
            // Announces the full Content-Length but sends only 10 bytes of the body, so the server
            // keeps waiting for the rest. The remainder is sent from offset 10 further down, and
            // the two numbers must agree. The caller owns the socket and has to dispose it.
            async Task<(TcpClient, NetworkStream)> Hold()
            {
                var held = new TcpClient();
                await held.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
                var s = held.GetStream();
                await s.WriteAsync(Encoding.ASCII.GetBytes(
                    $"POST /api/music/update-progress HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {me.IdToken}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n"));
                await s.WriteAsync(body.AsMemory(0, 10));
                return (held, s);
            }
            var (socket, stream) = await Hold();

            var refused = new List<HttpResponseMessage>();
            // Early reads may still succeed, because the held post needs a moment to reach the
            // server. The cap on tries turns a server that never refuses into a failed assertion
            // instead of an endless loop.
            for (var tries = 0; refused.Count < 5 && tries < 100_000; tries++)
            {
                // An answer before the body is complete means that the post was turned away and
                // holds nothing.
                if (refused.Count == 0 && stream.DataAvailable)
                {
                    socket.Dispose();
                    (socket, stream) = await Hold();
                    continue;
                }
                var r = await client.GetAsync($"/api/music/leaderboard?trackId={Tracks.First}");
                if (r.StatusCode == HttpStatusCode.ServiceUnavailable)
                    refused.Add(r);
            }
            Assert.Equal(5, refused.Count);
            foreach (var r in refused)
            {
                await Api.AssertError(r, HttpStatusCode.ServiceUnavailable);
                Assert.Equal("1", r.Headers.RetryAfter!.ToString());
            }
            // Asked while the post still holds the only place, so health must not depend on one.
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
            Assert.Contains(logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("Shedding load", StringComparison.Ordinal));

            // the held post completes as any other, and the place is free again
            await stream.WriteAsync(body.AsMemory(10));
            var reply = new byte[4096];
            var read = await stream.ReadAsync(reply);
            Assert.StartsWith("HTTP/1.1 200", Encoding.ASCII.GetString(reply, 0, read), StringComparison.Ordinal);
            // the place is given back just after the reply is out
            var after = HttpStatusCode.ServiceUnavailable;
            // Only a 503 is worth another try; any other status ends the loop and is judged below.
            for (var tries = 0; after == HttpStatusCode.ServiceUnavailable && tries < 10_000; tries++)
                after = (await client.GetAsync($"/api/music/leaderboard?trackId={Tracks.First}")).StatusCode;
            Assert.Equal(HttpStatusCode.OK, after);
            socket.Dispose();
        }
        finally
        {
            // The server is disposed at the end of the try block, before this runs, so it no
            // longer uses the folder.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A monotonic clock in milliseconds that moves only when told.</summary>
    private sealed class StepClock : TimeProvider
    {
        public long Ticks { get; set; } = 50_000;
        /// <summary>
        /// With 1,000 ticks to the second, one tick is a millisecond, which is what the steps of
        /// 999 and 1 in the first test rely on.
        /// </summary>
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Ticks;
    }
}
