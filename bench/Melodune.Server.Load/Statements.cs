/*
 * Clears PostgreSQL's pg_stat_statements counters and later prints the ten statements with the
 * highest total time as a Markdown table. Call ResetAsync before the load and PrintAsync after it,
 * or the figures include earlier work. Both need the pg_stat_statements extension in the database
 * they connect to.
 */
using Npgsql;

namespace Melodune.Server.Load;

/// <summary>PostgreSQL's own timing of the statements of a run, to tell database time from request-path time.</summary>
public static class Statements
{
    public static async Task ResetAsync(string database)
    {
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        await new NpgsqlCommand("SELECT pg_stat_statements_reset()", c).ExecuteNonQueryAsync();
    }

    public static async Task PrintAsync(string database)
    {
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        // The reader below addresses columns by their position in this SELECT, so reordering them
        // means changing the Get calls too. Times arrive in milliseconds: a total of 12500 prints
        // as 12.5 s.
        await using var q = new NpgsqlCommand(
            """
            SELECT calls, mean_exec_time, total_exec_time, mean_plan_time, left(regexp_replace(query, '\s+', ' ', 'g'), 90)
            FROM pg_stat_statements WHERE dbid = (SELECT oid FROM pg_database WHERE datname = current_database())
            ORDER BY total_exec_time DESC LIMIT 10
            """, c);
        await using var r = await q.ExecuteReaderAsync();
        Console.WriteLine("| statement | calls | mean ms | total s | mean plan ms |");
        Console.WriteLine("|---|---|---|---|---|");
        // A pipe inside a query, as in SQL's || operator, would split the table cell, so it
        // becomes a slash.
        while (await r.ReadAsync())
            Console.WriteLine($"| {r.GetString(4).Replace("|", "/", StringComparison.Ordinal)} | {r.GetInt64(0)} | {r.GetDouble(1):0.000} | {r.GetDouble(2) / 1000:0.0} | {r.GetDouble(3):0.000} |");
    }
}
