namespace Melodune.Server.Storage;

/// <summary>The "Storage" settings and the Postgres connection string.</summary>
public sealed class StorageOptions
{
    public StorageProvider Provider { get; set; } = StorageProvider.Sqlite;

    /// <summary>Holds the SQLite files, the generated signing key and the mail outbox.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    public string? PostgresConnectionString { get; set; }

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Melodune.Server");
}
