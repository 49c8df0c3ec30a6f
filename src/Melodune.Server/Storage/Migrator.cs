using System.Reflection;
using Dapper;
using DbUp;
using DbUp.Engine;
using Microsoft.Extensions.Options;

namespace Melodune.Server.Storage;

/// <summary>Brings the schema up to date before the server takes requests.</summary>
public sealed class Migrator(Database database, IOptions<StorageOptions> options, ILogger<Migrator> logger) : IHostedLifecycleService
{
    // Any fixed number: every instance on one database takes the same lock while it migrates.
    private const long MigrationLock = 0x4d656c6f64756e65;

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        // the generated signing key and the framework's keys live here, on either store
        OwnerOnly.Tree(Path.Combine(options.Value.DataDir, "keys"));
        var scripts = Scripts(database.Provider);
        if (database.Provider == StorageProvider.Postgres)
        {
            await using var connection = await database.OpenAsync(cancellationToken);
            await connection.ExecuteAsync("SELECT pg_advisory_lock(@MigrationLock)", new { MigrationLock });
            try
            {
                Run(DeployChanges.To.PostgresqlDatabase(database.ConnectionString), scripts);
            }
            finally
            {
                await connection.ExecuteAsync("SELECT pg_advisory_unlock(@MigrationLock)", new { MigrationLock });
            }
        }
        else
        {
            await using (var connection = await database.OpenAsync(cancellationToken))
                await connection.ExecuteAsync("PRAGMA journal_mode=WAL");
            Run(DeployChanges.To.SqliteDatabase(database.ConnectionString), scripts);
        }
    }

    private void Run(DbUp.Builder.UpgradeEngineBuilder builder, IReadOnlyList<SqlScript> scripts)
    {
        var result = builder.WithScripts(scripts).WithTransactionPerScript().LogToNowhere().Build().PerformUpgrade();
        if (!result.Successful)
            throw new InvalidOperationException($"Database migration failed at {result.ErrorScript?.Name}", result.Error);
        foreach (var script in result.Scripts)
            logger.LogInformation("Applied migration {Migration}", script.Name);
        logger.LogInformation("Database ready: {Provider} in {Location}", database.Provider,
            database.Provider == StorageProvider.Sqlite ? options.Value.DataDir : "PostgreSQL");
    }

    /// <summary>Scripts shared by both stores plus the ones of this provider, in file-name order.</summary>
    internal static IReadOnlyList<SqlScript> Scripts(StorageProvider provider)
    {
        var assembly = Assembly.GetExecutingAssembly();
        const string root = "Melodune.Server.Storage.Migrations.";
        var own = root + provider + ".";
        var list = new List<SqlScript>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(root, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal))
                continue;
            var rest = name[root.Length..];
            var shared = rest.Count(c => c == '.') == 1;
            if (!shared && !name.StartsWith(own, StringComparison.Ordinal))
                continue;
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            list.Add(new SqlScript(shared ? rest : name[own.Length..], reader.ReadToEnd()));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
