using System.Net.Http.Headers;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests.Support;

/// <summary>
/// A server on a store of its own (a temporary folder for SQLite, a fresh schema on PostgreSQL), a clock the
/// test moves and a capture of its log. Disposing it removes the store.
/// </summary>
public sealed class TestHost : IAsyncDisposable
{
    public const string SigningKey = "dGVzdC1zaWduaW5nLWtleS1vZi1hdC1sZWFzdC0zMi1ieXRlcy1sb25nISE=";

    /// <summary>
    /// Kept in start order: index 0 serves Client, and DisposeAsync goes through the whole list.
    /// </summary>
    private readonly List<ServerFactory> _instances = [];
    private readonly Dictionary<string, string?> _settings;
    private readonly PostgresSchema? _schema;

    private TestHost(Backend backend, string dataDir, PostgresSchema? schema, Dictionary<string, string?> settings)
    {
        Backend = backend;
        DataDir = dataDir;
        _schema = schema;
        _settings = settings;
    }

    public Backend Backend { get; }
    public string DataDir { get; }
    public string OutboxDir => Path.Combine(DataDir, "outbox");
    public ManualClock Clock { get; } = new();
    public CapturedLogs Logs { get; } = new();
    public FakeGoogle Google { get; } = new();

    /// <param name="prepare">Runs on the empty store before the first instance starts (a store of an older schema, say).</param>
    public static async Task<TestHost> StartAsync(Backend backend, IReadOnlyDictionary<string, string?>? settings = null,
        Func<Melodune.Server.Storage.Database, Task>? prepare = null)
    {
        var schema = backend == Backend.Postgres ? await PostgresSchema.CreateAsync() : null;
        var dataDir = Directory.CreateTempSubdirectory("melodune-server-test-").FullName;
        var all = new Dictionary<string, string?>
        {
            ["Storage:Provider"] = backend.ToString(),
            ["Storage:DataDir"] = dataDir,
            ["ConnectionStrings:Postgres"] = schema?.ConnectionString,
            ["Auth:SigningKey"] = SigningKey,
            ["RateLimit:SignInPerMinute"] = "1000",
            ["RateLimit:ScorePostsPerMinute"] = "100000",
            ["RateLimit:ScorePostsPerMinutePerAddress"] = "100000",
            ["PublicUrl"] = "http://localhost",
            ["Google:WebClientId"] = FakeGoogle.ClientId,
            ["Google:Issuer"] = FakeGoogle.Issuer,
            ["Google:KeysUrl"] = FakeGoogle.KeysUrl,
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var host = new TestHost(backend, dataDir, schema, all);
        try
        {
            if (prepare is not null)
            {
                var storage = new Melodune.Server.Storage.StorageOptions
                {
                    Provider = backend == Backend.Postgres ? Melodune.Server.Storage.StorageProvider.Postgres : Melodune.Server.Storage.StorageProvider.Sqlite,
                    DataDir = dataDir,
                    PostgresConnectionString = schema?.ConnectionString,
                };
                using var database = new Melodune.Server.Storage.Database(Microsoft.Extensions.Options.Options.Create(storage));
                await prepare(database);
            }
            host.NewInstance();
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
        return host;
    }

    /// <summary>The first instance's client.</summary>
    public HttpClient Client => _instances[0].CreateClient();

    /// <summary>The first instance's services, for setting up what no call of the interface can.</summary>
    public IServiceProvider Services => _instances[0].Services;

    /// <summary>The first instance's in-memory server, for requests that come from a client address of their own.</summary>
    public TestServer Server => _instances[0].Server;

    /// <summary>Another instance on the same store, as a second server behind a load balancer.</summary>
    public ServerFactory NewInstance()
    {
        var factory = new ServerFactory(_settings, Logs, s =>
        {
            s.AddSingleton<TimeProvider>(Clock);
            // Key requests end in the fake provider instead of the network; the name has to match
            // the one the server asks its client factory for.
            s.AddHttpClient("google-keys").ConfigurePrimaryHttpMessageHandler(() => Google.KeysHandler());
        });
        // Reading the property forces the start now. Otherwise the server would start with its
        // first client, and a setup error would miss the clean-up in StartAsync.
        _ = factory.Server; // starts it
        _instances.Add(factory);
        return factory;
    }

    /// <summary>Returns once every mail asked for so far has been handed to the sender.</summary>
    public Task MailsSentAsync() =>
        Task.WhenAll(_instances.Select(i => i.Services.GetRequiredService<Melodune.Server.Mail.ResetMails>().IdleAsync()));

    /// <summary>
    /// Changes the client it is given, so later requests through it carry the token too. Client
    /// creates a new one at each read, so keep the returned client instead of reading the property
    /// again.
    /// </summary>
    public static HttpClient WithToken(HttpClient client, string token)
    {
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var instance in _instances)
            await instance.DisposeAsync();
        // The schema goes only after the servers have stopped, since they hold connections into
        // it.
        if (_schema is not null)
            await _schema.DisposeAsync();
        Directory.Delete(DataDir, recursive: true);
    }
}
