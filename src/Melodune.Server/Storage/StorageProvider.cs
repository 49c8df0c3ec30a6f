/*
 * Names the two stores that Database and Migrator branch on.
 */
namespace Melodune.Server.Storage;

public enum StorageProvider
{
    Sqlite,
    Postgres,
}
