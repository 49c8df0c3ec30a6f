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

    private readonly TaskCompletionSource<EmbeddedServer>? _embedded;
    private bool _started;
    private readonly Uri? _remote;
    private readonly IConfiguration _settings;
    private readonly string _dataDir;
    private readonly List<HttpClient> _clients = new();
    private ICloudDocuments? _documents;

    private OnlineSetup(IConfiguration settings, string dataDir, Uri? remote, TaskCompletionSource<EmbeddedServer>? embedded)
    {
        _settings = settings;
        _dataDir = dataDir;
        _remote = remote;
        _embedded = embedded;
    }

    /// <summary>Checks the choice of server; null with one line when a remote address is refused.</summary>
    public static OnlineSetup? Begin(IConfiguration settings, string dataDir, out string? error)
    {
        var choice = ServerChoice.From(settings, out error);
        if (error is not null) return null;
        var embedded = choice.remote is null ? new TaskCompletionSource<EmbeddedServer>(TaskCreationOptions.RunContinuationsAsynchronously) : null;
        return new OnlineSetup(settings, dataDir, choice.remote, embedded);
    }

    /// <summary>Starts the embedded server in the background (nothing for a remote one); requests made before it is up wait for it.</summary>
    public void StartServer()
    {
        if (_embedded is null || _started) return;
        _started = true;
        _ = Task.Run(() => Start(_embedded));

        async Task Start(TaskCompletionSource<EmbeddedServer> done)
        {
            try { done.SetResult(await EmbeddedServer.StartAsync(Path.Combine(_dataDir, "server"), settings: ServerSettings(_settings))); }
            catch (Exception e) { done.SetException(e); }
        }
    }

    /// <summary>Gives <paramref name="engine"/> its online services; their first request waits for the server, the first frame does not.</summary>
    public void Attach(Engine engine)
    {
        var server = _remote is { } remote ? new ServerAddress(remote) : new ServerAddress(EmbeddedBase(_embedded!.Task, engine));
        var timeout = TimeSpan.FromSeconds(SettingValues.Number(_settings, "Server:TimeoutSeconds", 10, 1, 120));
        var http = Client(timeout);
        var queue = engine.MainThread;
        var folder = Path.Combine(_dataDir, "cloud");
        var auth = new HttpAuthService(http, server, Path.Combine(_dataDir, "account.json"), queue, () => DeviceTime(engine));
        _documents = new HttpCloudDocuments(http, server, auth, folder, queue);
        var services = engine.State<OnlineServices>();
        // A server on this machine is there whether or not the machine has a network.
        services.http = new HttpClientService(http, queue, _remote is null || _remote.IsLoopback ? () => true : null, server);
        services.auth = auth;
        services.documents = _documents;
        // The embedded server's port is known only once it runs: its addresses are relative to it.
        services.scoreServiceUrl = _remote is { } r ? r.GetLeftPart(UriPartial.Authority) + r.AbsolutePath.TrimEnd('/') : "";
        services.google = Google(engine, timeout);
        engine.State<RunState>().online.webClientId = _settings["Google:WebClientId"] ?? "";
        // The embedded server has no mail server: its mails are files the player opens themselves.
        if (_remote is null) engine.State<RunState>().online.mailOutbox = Path.Combine(_dataDir, "server", "outbox");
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
        if (_embedded is not null && _started)
        {
            // A server that never started has nothing to stop (its failure was said when it happened); one that
            // fails to stop must not hold up the quit.
            EmbeddedServer? server = null;
            try { server = await _embedded.Task; }
            catch (Exception) { }
            if (server is not null)
            {
                try { await server.DisposeAsync(); }
                catch (Exception e)
                {
                    Console.Error.WriteLine("The embedded server did not stop cleanly: " + e.Message);
                }
            }
        }
        foreach (var c in _clients) c.Dispose();
    }

    private static async Task<Uri> EmbeddedBase(Task<EmbeddedServer> starting, Engine engine)
    {
        try
        {
            var server = await starting.ConfigureAwait(false);
            var address = server.BaseAddress;
            var ready = StartupTime.SinceLaunch();
            engine.MainThread.Post(() =>
            {
                Debug.Log($"Embedded server at {address} ready {ready.TotalMilliseconds:F0} ms after launch");
                if (server.PortNotKept is { } why) Debug.LogWarning("The embedded server runs, but " + why);
            });
            return new Uri(address.GetLeftPart(UriPartial.Authority) + "/");
        }
        catch (Exception e)
        {
            engine.MainThread.Post(() => Debug.LogError("The embedded server did not start: " + e.Message));
            throw;
        }
    }

    // The embedded server verifies Google tokens against the same client the game signs in with.
    private static Dictionary<string, string?> ServerSettings(IConfiguration c)
    {
        var settings = new Dictionary<string, string?>();
        foreach (var key in new[] { "Google:WebClientId", "Google:Issuer", "Google:KeysUrl" })
            if (!string.IsNullOrWhiteSpace(c[key])) settings[key] = c[key];
        return settings;
    }
}
