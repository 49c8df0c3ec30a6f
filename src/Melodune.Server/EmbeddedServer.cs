using System.Globalization;
using Melodune.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Melodune.Server;

/// <summary>
/// The server inside the desktop game: loopback only, with SQLite in the game's data folder. It takes the port
/// of its last start when that is free (mail links from then keep working), else a new free one.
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

    /// <summary>The port of the last start, in the data folder: links in mails sent then still lead here.</summary>
    public const string PortFile = "server.port";

    /// <param name="dataDir">The folder for the databases, the signing key and the mail outbox; created when missing.</param>
    /// <param name="logging">Where the server's log goes; by default nowhere.</param>
    /// <param name="settings">Further settings by their usual names ("Mail:Smtp:Host", "Google:WebClientId", ...).</param>
    public static async Task<EmbeddedServer> StartAsync(string dataDir, Action<ILoggingBuilder>? logging = null,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken cancellationToken = default)
    {
        dataDir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(dataDir);
        var portFile = Path.Combine(dataDir, PortFile);
        var remembered = RememberedPort(portFile);
        WebApplication app;
        try
        {
            app = await StartOnAsync(remembered ?? 0);
        }
        catch (IOException) when (remembered is not null)
        {
            // taken by another program meanwhile: a new port, and links from now on carry it
            app = await StartOnAsync(0);
        }
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        if (address.Port != remembered)
            await File.WriteAllTextAsync(portFile, address.Port.ToString(CultureInfo.InvariantCulture), cancellationToken);
        return new EmbeddedServer(app, address);

        async Task<WebApplication> StartOnAsync(int port)
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.WebHost.UseKestrelCore();
            var config = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>())
            {
                ["Storage:Provider"] = "Sqlite",
                ["Storage:DataDir"] = dataDir,
            };
            builder.Configuration.AddInMemoryCollection(config);
            builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
            logging?.Invoke(builder.Logging);
            builder.Services.AddServer(builder.Configuration);
            var app = builder.Build();
            app.UseServer();
            try
            {
                await app.StartAsync(cancellationToken);
                return app;
            }
            catch
            {
                await app.DisposeAsync();
                throw;
            }
        }
    }

    private static int? RememberedPort(string file)
    {
        try
        {
            return int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
                ? port : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // first start, or the file is unreadable: any free port
        }
    }

    /// <summary>Completes once every reset mail asked for so far has gone out (they are sent off the request path).</summary>
    public Task MailsSentAsync() => _app.Services.GetRequiredService<Mail.ResetMails>().IdleAsync();

    public async Task StopAsync(CancellationToken cancellationToken = default) => await _app.StopAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
