namespace Melodune.Server.Storage;

/// <summary>The "Storage" settings and the Postgres connection string.</summary>
public sealed class StorageOptions
{
    public StorageProvider Provider { get; set; } = StorageProvider.Sqlite;

    /// <summary>Holds the SQLite files, the generated signing key and the mail outbox.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// PostgreSQL connections one instance may hold, unless the connection string says otherwise: a stock server
    /// takes 100, so a few instances fit beside its other clients. Requests beyond it wait for a connection.
    /// </summary>
    public int MaxPoolSize { get; set; } = 20;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Melodune.Server");
}
