using System.Data.Common;
using System.Reflection;
using Dapper;
using Microsoft.Extensions.Options;

namespace Melodune.Server.Storage;

/// <summary>
/// Brings the schema up to date before the server takes requests. Every step is asynchronous: a synchronous
/// database call at start can starve a one-processor host whose socket completions run inline. Applied scripts
/// are recorded in the journal table the schema has always had ("SchemaVersions"), so existing databases go on.
/// </summary>
public sealed class Migrator(Database database, IOptions<StorageOptions> options, TimeProvider time, ILogger<Migrator> logger) : IHostedLifecycleService
{
    // Any fixed number: every instance on one database takes the same lock while it migrates.
    private const long MigrationLock = 0x4d656c6f64756e65;

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        // the generated signing key and the framework's keys live here, on either store
        OwnerOnly.Tree(Path.Combine(options.Value.DataDir, "keys"));
        var postgres = database.Provider == StorageProvider.Postgres;
        await using var connection = await database.OpenAsync(cancellationToken);
        if (postgres)
            await connection.ExecuteAsync(new CommandDefinition("SELECT pg_advisory_lock(@MigrationLock)", new { MigrationLock }, cancellationToken: cancellationToken));
        else
            await connection.ExecuteAsync(new CommandDefinition("PRAGMA journal_mode=WAL", cancellationToken: cancellationToken));
        try
        {
            await ApplyAsync(connection, postgres, Scripts(database.Provider), cancellationToken);
        }
        finally
        {
            if (postgres)
                await connection.ExecuteAsync("SELECT pg_advisory_unlock(@MigrationLock)", new { MigrationLock });
        }
        logger.LogInformation("Database ready: {Provider} in {Location}", database.Provider,
            postgres ? "PostgreSQL" : options.Value.DataDir);
    }

    private async Task ApplyAsync(DbConnection c, bool postgres, IReadOnlyList<Script> scripts, CancellationToken ct)
    {
        await c.ExecuteAsync(new CommandDefinition(postgres
            ? """
              CREATE TABLE IF NOT EXISTS schemaversions (
                  schemaversionsid SERIAL NOT NULL CONSTRAINT "PK_schemaversions_Id" PRIMARY KEY,
                  scriptname CHARACTER VARYING(255) NOT NULL,
                  applied TIMESTAMP WITHOUT TIME ZONE NOT NULL)
              """
            : """
              CREATE TABLE IF NOT EXISTS [SchemaVersions] (
                  SchemaVersionID INTEGER CONSTRAINT [PK_SchemaVersions_Id] PRIMARY KEY AUTOINCREMENT NOT NULL,
                  ScriptName TEXT NOT NULL,
                  Applied DATETIME NOT NULL)
              """, cancellationToken: ct));
        var applied = (await c.QueryAsync<string>(new CommandDefinition("SELECT ScriptName FROM SchemaVersions", cancellationToken: ct))).ToHashSet(StringComparer.Ordinal);
        foreach (var script in scripts.Where(s => !applied.Contains(s.Name)))
        {
            try
            {
                // a script and its journal row commit together: a crash in between leaves the script to run again
                await using var t = await c.BeginTransactionAsync(ct);
                await c.ExecuteAsync(new CommandDefinition(script.Sql, transaction: t, commandTimeout: 0, cancellationToken: ct));
                await c.ExecuteAsync(new CommandDefinition("INSERT INTO SchemaVersions (ScriptName, Applied) VALUES (@Name, @Applied)",
                    new { script.Name, Applied = time.GetUtcNow().UtcDateTime }, t, cancellationToken: ct));
                await t.CommitAsync(ct);
            }
            catch (DbException e)
            {
                throw new InvalidOperationException($"Database migration failed at {script.Name}", e);
            }
            logger.LogInformation("Applied migration {Migration}", script.Name);
        }
    }

    internal sealed record Script(string Name, string Sql);

    /// <summary>Scripts shared by both stores plus the ones of this provider, in file-name order.</summary>
    internal static IReadOnlyList<Script> Scripts(StorageProvider provider)
    {
        var assembly = Assembly.GetExecutingAssembly();
        const string root = "Melodune.Server.Storage.Migrations.";
        var own = root + provider + ".";
        var list = new List<Script>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(root, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal))
                continue;
            var rest = name[root.Length..];
            var shared = rest.Count(c => c == '.') == 1;
            if (!shared && !name.StartsWith(own, StringComparison.Ordinal))
                continue;
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            list.Add(new Script(shared ? rest : name[own.Length..], reader.ReadToEnd()));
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
