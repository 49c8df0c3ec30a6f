using System.Globalization;
using Melodune.Platform;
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

    private EmbeddedServer(WebApplication app, Uri baseAddress, string? portNotKept)
    {
        _app = app;
        BaseAddress = baseAddress;
        PortNotKept = portNotKept;
    }

    public Uri BaseAddress { get; }

    /// <summary>Why the port of this start could not be remembered (the server runs all the same), or null.</summary>
    public string? PortNotKept { get; }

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
        var portNotKept = address.Port == remembered ? null : await KeepPortAsync(portFile, address.Port, cancellationToken);
        return new EmbeddedServer(app, address, portNotKept);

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
            // The game owns the process: Ctrl+C closes the game, which then stops its server, instead of stopping
            // the server under a game that goes on.
            builder.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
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
            // A named pipe or a device in its place is an error at once, not a wait.
            return int.TryParse(RegularFile.ReadIfExists(file, 64)?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
                ? port : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the file is unreadable: any free port
        }
    }

    // Written beside and moved into place, so that whatever stands there (a pipe that would wait for a reader,
    // a half-written port) is replaced whole. A port that cannot be kept only costs the links of this start.
    private static async Task<string?> KeepPortAsync(string file, int port, CancellationToken cancellationToken)
    {
        var temp = Path.Combine(Path.GetDirectoryName(file)!, $".{Path.GetFileName(file)}.{Environment.ProcessId}.tmp");
        try
        {
            await File.WriteAllTextAsync(temp, port.ToString(CultureInfo.InvariantCulture), cancellationToken);
            File.Move(temp, file, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return $"the port {port} could not be kept in {file} ({e.Message}); mail links sent now may lead nowhere after the next start";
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

/// <summary>A host lifetime that leaves the process's signals to the program that embeds the server.</summary>
internal sealed class GameOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
