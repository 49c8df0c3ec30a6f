using Melodune.Game;
using Melodune.Platform;
using Melodune.Server;
using Microsoft.Extensions.Configuration;

namespace Melodune.Online;

/// <summary>
/// The game's server and its clients: starts the embedded server (unless a remote one is chosen), builds the
/// platform's online services over it and hands them to an engine; on dispose lets waiting writes go out, for a
/// moment, and stops the server. Writes that do not make it stay queued on disk for the next start.
/// </summary>
public sealed class OnlineSetup : IAsyncDisposable
{
    private static readonly TimeSpan FlushOnQuit = TimeSpan.FromSeconds(3);

    private readonly Task<EmbeddedServer>? _embedded;
    private readonly Uri? _remote;
    private readonly IConfiguration _settings;
    private readonly string _dataDir;
    private readonly List<HttpClient> _clients = new();
    private ICloudDocuments? _documents;

    private OnlineSetup(IConfiguration settings, string dataDir, Uri? remote, Task<EmbeddedServer>? embedded)
    {
        _settings = settings;
        _dataDir = dataDir;
        _remote = remote;
        _embedded = embedded;
    }

    /// <summary>Starts the embedded server in the background (or checks the remote address); null with one line when refused.</summary>
    public static OnlineSetup? Begin(IConfiguration settings, string dataDir, out string? error)
    {
        var choice = ServerChoice.From(settings, out error);
        if (error is not null) return null;
        var embedded = choice.remote is null ? EmbeddedServer.StartAsync(Path.Combine(dataDir, "server"), settings: ServerSettings(settings)) : null;
        return new OnlineSetup(settings, dataDir, choice.remote, embedded);
    }

    /// <summary>Waits for the server, then gives <paramref name="engine"/> its online services.</summary>
    public void Attach(Engine engine)
    {
        var server = _remote ?? Base(_embedded!.GetAwaiter().GetResult().BaseAddress);
        var timeout = TimeSpan.FromSeconds(Math.Clamp(_settings.GetValue("Server:TimeoutSeconds", 10.0), 1, 120));
        var http = Client(timeout);
        var queue = engine.MainThread;
        var folder = Path.Combine(_dataDir, "cloud");
        var auth = new HttpAuthService(http, server, Path.Combine(_dataDir, "account.json"), queue, () => DeviceTime(engine));
        _documents = new HttpCloudDocuments(http, server, auth, folder, queue);
        var services = engine.State<OnlineServices>();
        // A server on this machine is there whether or not the machine has a network.
        services.http = new HttpClientService(http, queue, server.IsLoopback ? () => true : null);
        services.auth = auth;
        services.documents = _documents;
        services.scoreServiceUrl = server.GetLeftPart(UriPartial.Authority) + server.AbsolutePath.TrimEnd('/');
        services.google = Google(engine, timeout);
        engine.State<RunState>().online.webClientId = _settings["Google:WebClientId"] ?? "";
    }

    // The device clock is the engine's; writes of the last save can still be going out after the engine has ended.
    private static DateTime DeviceTime(Engine engine)
    {
        try { return engine.WallClock.UtcNow; }
        catch (InvalidOperationException) { return DateTime.UtcNow; }
    }

    private IGoogleSignIn? Google(Engine engine, TimeSpan timeout)
    {
        var id = _settings["Google:WebClientId"];
        var authorize = _settings["Google:AuthorizationEndpoint"];
        var token = _settings["Google:TokenEndpoint"];
        if (string.IsNullOrWhiteSpace(id) || string.IsNullOrWhiteSpace(authorize) || string.IsNullOrWhiteSpace(token)) return null;
        var settings = new GoogleClientSettings(id, _settings["Google:ClientSecret"], authorize, token);
        return new BrowserGoogleSignIn(settings, Client(timeout), engine.MainThread, url => engine.Backend.OpenUrl(url));
    }

    private HttpClient Client(TimeSpan timeout)
    {
        var client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = timeout,
        };
        _clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        var until = DateTime.UtcNow + FlushOnQuit;
        while (_documents is { pendingWrites: > 0 } && DateTime.UtcNow < until) await Task.Delay(20);
        if (_embedded is not null)
        {
            try { await (await _embedded).DisposeAsync(); }
            catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
            {
                Console.Error.WriteLine("The embedded server did not stop cleanly: " + e.Message);
            }
        }
        foreach (var c in _clients) c.Dispose();
    }

    private static Uri Base(Uri address) => new(address.GetLeftPart(UriPartial.Authority) + "/");

    // The embedded server verifies Google tokens against the same client the game signs in with.
    private static Dictionary<string, string?> ServerSettings(IConfiguration c)
    {
        var settings = new Dictionary<string, string?>();
        foreach (var key in new[] { "Google:WebClientId", "Google:Issuer", "Google:KeysUrl" })
            if (!string.IsNullOrWhiteSpace(c[key])) settings[key] = c[key];
        return settings;
    }
}
