/*
 * Listens on loopback, passes each request to the test's answer function and keeps a record for
 * later checks. The constructor starts the listener and then the Serve loop, which handles
 * requests one after another until Dispose closes the listener. The loop and the test can run on
 * different threads, so the record is shared under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Melodune.Game.Tests.Online;

/// <summary>A small HTTP server on a free loopback port that answers with canned replies and records what it got.</summary>
internal sealed class StubServer : IDisposable
{
    /// <summary>
    /// url keeps the query and path does not: "/a?x=1" against "/a". A header that was not sent is
    /// null.
    /// </summary>
    public sealed record Received(string method, string url, string path, string body, string? contentType, string? authorization, string? authToken);

    private readonly HttpListener _listener = new();
    private readonly Func<Received, (int status, string body)> _answer;
    private readonly List<Received> _received = new();

    public StubServer(Func<Received, (int status, string body)> answer)
    {
        _answer = answer;
        // Port 0 makes the system pick a free port. HttpListener needs the number in its prefix,
        // so the probe learns it and lets go of it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(url + "/");
        _listener.Start();
        // The loop is not awaited, but the listener is already started, so a request sent straight
        // after construction is accepted.
        _ = Serve();
    }

    /// <summary>Origin, without a trailing slash.</summary>
    public string url { get; }

    public IReadOnlyList<Received> received
    {
        // Returns a copy, so the caller can go through it while more requests arrive.
        get { lock (_received) return _received.ToList(); }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var r = context.Request;
            using var reader = new StreamReader(r.InputStream, Encoding.UTF8);
            var got = new Received(r.HttpMethod, r.Url!.PathAndQuery, r.Url.AbsolutePath, await reader.ReadToEndAsync(), r.ContentType,
                r.Headers["Authorization"], r.Headers["x-auth-token"]);
            // Recorded before the reply is sent, so a client that has its answer can count on
            // finding its request here.
            lock (_received) _received.Add(got);
            var (status, body) = _answer(got);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
