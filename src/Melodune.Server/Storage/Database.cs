using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Melodune.Server.Storage;

/// <summary>Opens connections to the configured store; the SQL of the stores is written to run on both.</summary>
public sealed class Database : IDisposable
{
    static Database() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;

    // SQLite takes one writer at a time and its driver waits for the file lock by blocking the thread;
    // queueing writers here waits without holding threads.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    public Database(IOptions<StorageOptions> options)
    {
        var o = options.Value;
        Provider = o.Provider;
        if (Provider == StorageProvider.Postgres)
        {
            if (string.IsNullOrWhiteSpace(o.PostgresConnectionString))
                throw new InvalidOperationException("Storage:Provider is Postgres but ConnectionStrings:Postgres is not set.");
            _postgres = NpgsqlDataSource.Create(WithServerDefaults(o.PostgresConnectionString, o.MaxPoolSize));
        }
        else
        {
            Directory.CreateDirectory(o.DataDir);
            var file = Path.Combine(o.DataDir, "melodune.db");
            OwnerOnly.Database(file);
            _sqlite = new SqliteConnectionStringBuilder
            {
                DataSource = file,
                ForeignKeys = true,
                DefaultTimeout = 30,
                Cache = SqliteCacheMode.Private,
            }.ToString();
        }
    }

    public StorageProvider Provider { get; }

    /// <summary>
    /// Settings an operator would otherwise have to know to add: the hot statements are prepared once per
    /// connection and planned once (they run thousands of times a second and planning costs more than running
    /// them), the pool does not reset a connection it hands back, since nothing here changes session state, and
    /// the pool holds at most <paramref name="maxPoolSize"/> connections. Values given in the connection string win.
    /// </summary>
    internal static string WithServerDefaults(string connectionString, int maxPoolSize = 20)
    {
        // the plain builder knows only the keys actually written
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Given(string key) => given.ContainsKey(key) || given.ContainsKey(key.Replace(" ", "", StringComparison.Ordinal));
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Given("Max Auto Prepare"))
            b.MaxAutoPrepare = 64;
        if (!Given("No Reset On Close"))
            b.NoResetOnClose = true;
        if (!Given("Maximum Pool Size"))
            b.MaxPoolSize = Math.Max(1, maxPoolSize);
        // Left to choose, PostgreSQL keeps planning each run of a prepared rank query afresh (its custom plan
        // looks no dearer than the generic one), and planning costs more than running it. Every statement here
        // looks rows up by key, so the one generic plan is right for all of them.
        if (b.Options?.Contains("plan_cache_mode", StringComparison.OrdinalIgnoreCase) != true)
            b.Options = ((b.Options ?? "") + " -c plan_cache_mode=force_generic_plan").Trim();
        return b.ConnectionString;
    }

    /// <summary>Row lock for a read-modify-write; SQLite needs none as its write transactions take the file lock.</summary>
    public string ForUpdate => Provider == StorageProvider.Postgres ? " FOR UPDATE" : "";

    public string ConnectionString => _postgres?.ConnectionString ?? _sqlite!;

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(_sqlite);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction and commits it.</summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        var queued = _sqlite is not null;
        if (queued)
            await _sqliteWriter.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            var result = await work(connection, transaction);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            if (queued)
                _sqliteWriter.Release();
        }
    }

    public void Dispose()
    {
        _postgres?.Dispose();
        _sqliteWriter.Dispose();
        if (_sqlite is not null)
            SqliteConnection.ClearPool(new SqliteConnection(_sqlite));
    }
}
