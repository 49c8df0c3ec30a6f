/*
 * Gives one test its own schema on a shared PostgreSQL server. CreateAsync takes the admin
 * connection string from the environment, creates a randomly named schema and offers a
 * ConnectionString that points into it. DisposeAsync drops the schema with everything in it, so
 * servers using it have to be stopped first.
 */
using Npgsql;

namespace Melodune.Server.Tests.Support;

/// <summary>
/// A fresh schema on the test run's PostgreSQL server (scripts/test starts one and sets MELODUNE_TEST_POSTGRES).
/// Run by hand without it, leave these tests out with --filter Backend!=Postgres.
/// </summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    public const string Variable = "MELODUNE_TEST_POSTGRES";

    private readonly string _admin;
    private readonly string _name;

    private PostgresSchema(string admin, string name)
    {
        _admin = admin;
        _name = name;
        // The search path makes unqualified table names resolve to this schema. The string differs
        // per schema, so each schema gets a connection pool of its own, capped at 20.
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = name, MaxPoolSize = 20 }.ToString();
    }

    public string ConnectionString { get; }

    public static async Task<PostgresSchema> CreateAsync()
    {
        var admin = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(admin))
            throw new InvalidOperationException(
                $"{Variable} is not set: run scripts/test, which starts a private PostgreSQL, or leave these tests out with --filter Backend!=Postgres.");
        // The "N" format has no hyphens, so the name can stand unquoted in the SQL, where an
        // identifier cannot be a parameter.
        var schema = new PostgresSchema(admin, "t_" + Guid.NewGuid().ToString("N"));
        await schema.ExecuteAsync($"CREATE SCHEMA {schema._name}");
        return schema;
    }

    public async ValueTask DisposeAsync()
    {
        // Pools are found by connection string, so a new, unopened connection is enough to reach
        // the one the servers used.
        NpgsqlConnection.ClearPool(new NpgsqlConnection(ConnectionString));
        await ExecuteAsync($"DROP SCHEMA IF EXISTS {_name} CASCADE");
    }

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
