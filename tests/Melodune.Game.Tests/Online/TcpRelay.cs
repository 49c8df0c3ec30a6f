using System.Net;
using System.Net.Sockets;

namespace Melodune.Game.Tests.Online;

/// <summary>
/// A fixed loopback address in front of a server that is stopped and started again on another port: while no
/// server is behind it, every connection is refused the way a stopped server refuses it.
/// </summary>
internal sealed class TcpRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public TcpRelay()
    {
        _listener.Start();
        url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Accept();
    }

    public string url { get; }

    private readonly List<TcpClient> _open = new();
    private Uri? _target;

    /// <summary>The server connections go to; null while it is down. Changing it drops every open connection.</summary>
    public Uri? target
    {
        get => _target;
        set
        {
            _target = value;
            lock (_open)
            {
                foreach (var c in _open) c.Dispose();
                _open.Clear();
            }
        }
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Relay(client);
        }
    }

    private async Task Relay(TcpClient client)
    {
        using (client)
        {
            if (target is not { } t) return;
            using var server = new TcpClient();
            lock (_open)
            {
                _open.Add(client);
                _open.Add(server);
            }
            try { await server.ConnectAsync(t.Host, t.Port); }
            catch (SocketException) { return; }
            var a = client.GetStream();
            var b = server.GetStream();
            try { await Task.WhenAny(a.CopyToAsync(b, _stop.Token), b.CopyToAsync(a, _stop.Token)); }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
