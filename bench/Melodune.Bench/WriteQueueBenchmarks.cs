using System.Net;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Target: a data folder holding 3,000 writes that the server has not acknowledged yet starts and drains (every
/// write sent and taken off the queue) in under 1 s of the client's own work; one more write while they wait costs
/// what it costs with none waiting. The server answers at once, so what is measured is the queue, not the network.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class WriteQueueBenchmarks
{
    [Params(500, 3000)]
    public int Waiting;

    private string _folder = "";
    private HttpCloudDocuments? _waiting;

    [IterationSetup(Target = nameof(StartAndDrain))]
    public void Fill()
    {
        _folder = Directory.CreateTempSubdirectory("melodune-bench-queue-").FullName;
        var docs = Open(HttpStatusCode.ServiceUnavailable, out var queue);
        for (int i = 0; i < Waiting; i++) docs.MergeWrite("users", "u1", new JsonObject { ["coins"] = i, ["name"] = "Guest User" });
        Wait(queue, () => queue.idle);
    }

    [IterationSetup(Target = nameof(OneMoreWrite))]
    public void FillAndStart()
    {
        Fill();
        _waiting = Open(HttpStatusCode.ServiceUnavailable, out var queue);
        Wait(queue, () => queue.idle);
    }

    [IterationCleanup]
    public void Remove() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int StartAndDrain()
    {
        var docs = Open(HttpStatusCode.OK, out var queue);
        Wait(queue, () => docs.pendingWrites == 0 && queue.idle);
        return docs.pendingWrites;
    }

    [Benchmark]
    public int OneMoreWrite()
    {
        _waiting!.MergeWrite("users", "u1", new JsonObject { ["coins"] = -1 });
        return _waiting.pendingWrites;
    }

    private HttpCloudDocuments Open(HttpStatusCode answer, out MainThreadQueue queue)
    {
        queue = new MainThreadQueue();
        var client = new HttpClient(new Answer(answer));
        return new HttpCloudDocuments(client, new ServerAddress(new Uri("http://127.0.0.1:9/")), new Tokens(), _folder, queue);
    }

    private static void Wait(MainThreadQueue queue, Func<bool> done)
    {
        while (!done()) queue.WaitForActivity(TimeSpan.FromMilliseconds(50));
    }

    private sealed class Answer(HttpStatusCode status) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent("{}") });
    }

    private sealed class Tokens : IAccessTokens
    {
        public Task<string?> GetAccessTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default) =>
            Task.FromResult<string?>("token");
    }
}
