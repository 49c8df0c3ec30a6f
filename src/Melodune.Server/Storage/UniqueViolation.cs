/*
 * Tests a driver exception for PostgreSQL's unique-violation state or SQLite's general constraint
 * code 19.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Melodune.Server.Storage;

public static class UniqueViolation
{
    public static bool Is(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } or SqliteException { SqliteErrorCode: 19 };
}
