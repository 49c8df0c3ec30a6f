using Melodune.Server;

namespace Melodune.Game.Tests.Online;

/// <summary>A real server behind a fixed address that can be stopped, cut off and started again on the same data.</summary>
internal sealed class RelayedServer : IAsyncDisposable
{
    private readonly TcpRelay _relay = new();
    private readonly string _data;
    private EmbeddedServer? _server;

    private RelayedServer(string data) => _data = data;

    public string url => _relay.url;

    public static async Task<RelayedServer> StartAsync(string data)
    {
        var s = new RelayedServer(data);
        await s.StartAgainAsync();
        return s;
    }

    public async Task StartAgainAsync()
    {
        _server ??= await EmbeddedServer.StartAsync(_data);
        _relay.target = _server.BaseAddress;
    }

    /// <summary>Connections are refused; the server itself keeps running unless <paramref name="stop"/>.</summary>
    public async Task CutAsync(bool stop)
    {
        _relay.target = null;
        if (!stop || _server is null) return;
        await _server.DisposeAsync();
        _server = null;
    }

    public async ValueTask DisposeAsync()
    {
        _relay.Dispose();
        if (_server is not null) await _server.DisposeAsync();
    }
}
