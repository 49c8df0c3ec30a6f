using Melodune.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Melodune.Server;

/// <summary>
/// The server inside the desktop game: loopback only, on a free port, with SQLite in the game's data folder.
/// The game talks to <see cref="BaseAddress"/> over HTTP as it would to a remote server.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <param name="dataDir">The folder for the databases, the signing key and the mail outbox; created when missing.</param>
    /// <param name="logging">Where the server's log goes; by default nowhere.</param>
    /// <param name="settings">Further settings by their usual names ("Mail:Smtp:Host", "Google:WebClientId", ...).</param>
    public static async Task<EmbeddedServer> StartAsync(string dataDir, Action<ILoggingBuilder>? logging = null,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        var config = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>())
        {
            ["Storage:Provider"] = "Sqlite",
            ["Storage:DataDir"] = Path.GetFullPath(dataDir),
        };
        builder.Configuration.AddInMemoryCollection(config);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        logging?.Invoke(builder.Logging);
        builder.Services.AddServer(builder.Configuration);
        var app = builder.Build();
        app.UseServer();
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address));
    }

    public async Task StopAsync(CancellationToken cancellationToken = default) => await _app.StopAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
