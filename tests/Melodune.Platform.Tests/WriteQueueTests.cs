using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;

namespace Melodune.Platform.Tests;

/// <summary>
/// The queue of writes waiting for the server: what a crash, a damaged file or a disk that refuses to keep a copy
/// leaves of it, and that a write is sent whatever the disk did.
/// </summary>
public sealed class WriteQueueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-queue-").FullName;
    private string Journal => Path.Combine(_dir, "pending-writes.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Writes_made_offline_are_sent_in_order_on_the_next_start_and_the_journal_is_emptied()
    {
        var offline = Open(HttpStatusCode.ServiceUnavailable);
        for (int i = 1; i <= 5; i++) offline.docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = i });
        offline.Settle();
        Assert.Equal(5, offline.docs.pendingWrites);
        Assert.Equal(5, File.ReadAllLines(Journal).Length);

        var online = Open(HttpStatusCode.OK);
        online.Settle();
        Assert.Equal(0, online.docs.pendingWrites);
        Assert.Equal([1, 2, 3, 4, 5], online.server.coins);
        Assert.Equal(0, new FileInfo(Journal).Length);
    }

    [Fact]
    public void A_send_appends_one_short_line_instead_of_rewriting_the_waiting_writes()
    {
        var offline = Open(HttpStatusCode.ServiceUnavailable);
        for (int i = 1; i <= 50; i++) offline.docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = i, ["pad"] = new string('x', 200) });
        offline.Settle();
        long before = new FileInfo(Journal).Length;

        // The server takes one write and then is gone again.
        var once = Open(HttpStatusCode.OK, acceptOnly: 1);
        once.Settle();
        Assert.Equal(49, once.docs.pendingWrites);
        var lines = File.ReadAllLines(Journal);
        Assert.Equal(51, lines.Length);
        Assert.Equal("{\"done\":1}", lines[^1]);
        Assert.Equal(before + lines[^1].Length + 1, new FileInfo(Journal).Length);
    }

    public static TheoryData<string, int[]> Crashes => new()
    {
        // The last write's line was cut off part way: that write was never kept.
        { "{\"seq\":1,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":1}}\n{\"seq\":2,\"collection\":\"users\",\"id\":\"u1\",\"fie", [1] },
        // Cut off right before its newline: the line is whole and counts.
        { "{\"seq\":1,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":1}}\n{\"seq\":2,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":2}}", [1, 2] },
        // A done line cut off: the write is sent again, which leaves the document as it was.
        { "{\"seq\":1,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":1}}\n{\"seq\":2,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":2}}\n{\"don", [1, 2] },
        { "{\"seq\":1,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":1}}\n{\"done\":1}\n{\"seq\":2,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":2}}\n", [2] },
        // Zeros where the last block had not reached the disk.
        { "{\"seq\":1,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":1}}\n\0\0\0\0", [1] },
        // The queue as the older version wrote it.
        { "[{\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":7}},{\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":8}}]", [7, 8] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_journal_cut_short_by_a_crash_keeps_every_whole_write_and_takes_new_ones_after_it(string journal, int[] kept)
    {
        File.WriteAllText(Journal, journal);
        var offline = Open(HttpStatusCode.ServiceUnavailable);
        Assert.Equal(kept.Length, offline.docs.pendingWrites);
        offline.docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = 99 });
        offline.Settle();

        var online = Open(HttpStatusCode.OK);
        online.Settle();
        Assert.Equal([.. kept, 99], online.server.coins);
        Assert.Equal(0, online.docs.pendingWrites);
    }

    [Fact]
    public void A_damaged_line_inside_the_journal_loses_only_that_write_and_the_file_is_kept_aside()
    {
        File.WriteAllText(Journal, "{\"seq\":1,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":1}}\n#garbage#\n"
                                   + "{\"seq\":3,\"collection\":\"users\",\"id\":\"u1\",\"fields\":{\"coins\":3}}\n");
        var online = Open(HttpStatusCode.OK);
        online.Settle();
        Assert.Equal([1, 3], online.server.coins);
        Assert.Contains("#garbage#", File.ReadAllText(Journal + ".damaged"));
    }

    public static TheoryData<string> Obstacles => ["folder", "fifo", "device", "cache is a file", "copy is a folder"];

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_write_this_device_cannot_keep_is_still_sent_and_said_once(string obstacle)
    {
        // The disk turns against the game while it runs (a start sets such files aside).
        var game = Open(HttpStatusCode.OK);
        Block(obstacle);
        var told = new List<string>();
        game.docs.deviceCopyFailed += told.Add;

        game.docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = 1 });
        game.docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = 2 });
        game.Settle();

        Assert.Equal([1, 2], game.server.coins);
        Assert.Single(told);
        Assert.Equal(0, game.docs.pendingWrites);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    public void Something_else_in_place_of_the_journal_is_set_aside_at_the_start_without_a_hang(string obstacle)
    {
        Block(obstacle);
        var game = Open(HttpStatusCode.OK);
        Assert.Equal(0, game.docs.pendingWrites);
        Assert.True(Path.Exists(Journal + ".damaged"));
        var told = new List<string>();
        game.docs.deviceCopyFailed += told.Add;
        game.docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = 4 });
        game.Settle();
        Assert.Empty(told);
        Assert.Equal([4], game.server.coins);
        Assert.Equal(0, new FileInfo(Journal).Length);
    }

    [Fact]
    public void A_device_in_place_of_the_copy_is_no_copy_rather_than_an_empty_document()
    {

        // A read of the copy while the server is away: a device in its place is no copy, not an empty document.
        var away = Open(HttpStatusCode.ServiceUnavailable);
        away.docs.MergeWrite("users", "u2", new JsonObject { ["coins"] = 5 });
        away.Settle();
        var copy = Directory.GetFiles(Path.Combine(_dir, "cache")).Single();
        File.Delete(copy);
        File.CreateSymbolicLink(copy, "/dev/zero");
        DocumentRead? read = null;
        away.docs.Read("users", "u2", r => read = r);
        away.Settle();
        Assert.Equal(DocumentReadStatus.Failed, read!.status);
    }

    private void Block(string obstacle)
    {
        switch (obstacle)
        {
            case "folder": Directory.CreateDirectory(Journal); break;
            case "fifo": Mkfifo(Journal); break;
            case "device": File.CreateSymbolicLink(Journal, "/dev/full"); break;
            case "cache is a file":
                File.WriteAllText(Path.Combine(_dir, "cache"), "");
                break;
            case "copy is a folder":
                // The copy's own name taken by a folder, found from a first write.
                var probe = Open(HttpStatusCode.OK);
                probe.docs.MergeWrite("users", "u1", new JsonObject());
                probe.Settle();
                var copy = Directory.GetFiles(Path.Combine(_dir, "cache")).Single();
                File.Delete(copy);
                Directory.CreateDirectory(copy);
                break;
        }
    }

    private static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private Game Open(HttpStatusCode status, int acceptOnly = int.MaxValue)
    {
        var server = new Server(status, acceptOnly);
        var queue = new MainThreadQueue();
        var docs = new HttpCloudDocuments(new HttpClient(server), new ServerAddress(new Uri("http://127.0.0.1:9/")), new Tokens(), _dir, queue);
        return new Game(docs, queue, server);
    }

    private sealed record Game(HttpCloudDocuments docs, MainThreadQueue queue, Server server)
    {
        /// <summary>Until nothing runs in the background (the test plays no frames, so completions stay queued).</summary>
        public void Settle()
        {
            for (int i = 0; i < 600 && queue.outstanding > 0; i++) queue.WaitForActivity(TimeSpan.FromMilliseconds(100));
            Assert.Equal(0, queue.outstanding);
            // Completions are handed over where the engine would, at the start of a frame.
            typeof(MainThreadQueue).GetMethod("Deliver", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(queue, null);
        }
    }

    /// <summary>Answers every request with one status and records the coins of each write it takes.</summary>
    private sealed class Server(HttpStatusCode status, int acceptOnly) : HttpMessageHandler
    {
        public List<int> coins { get; } = [];
        private int _accepted;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var answer = status;
            if (request.Method == HttpMethod.Patch)
            {
                if (status == HttpStatusCode.OK && _accepted >= acceptOnly) answer = HttpStatusCode.ServiceUnavailable;
                else if (status == HttpStatusCode.OK)
                {
                    _accepted++;
                    var body = JsonNode.Parse(await request.Content!.ReadAsStringAsync(cancellationToken))!;
                    if (body["coins"] is { } c) lock (coins) coins.Add((int)c);
                }
            }
            return new HttpResponseMessage(answer) { Content = new StringContent("{}") };
        }
    }

    private sealed class Tokens : IAccessTokens
    {
        public Task<string?> GetAccessTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default) => Task.FromResult<string?>("token");
    }
}
