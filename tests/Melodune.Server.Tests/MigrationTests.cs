/*
 * Starts a server on a store that already has the old schema, its journal and some scores, and
 * checks that the data survives and that later starts repeat no script. The prepare callback
 * builds that store by running the old scripts and recording them; the host then brings it up to
 * date. Ranks are read through ScoreStore, first for the old rows and then with a newcomer among
 * them. The sealed subclasses run the test on SQLite and on Postgres.
 */
using Dapper;
using Melodune.Server.Scores;
using Melodune.Server.Storage;
using Melodune.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests;

/// <summary>A store whose schema an older server made, with the journal the former migration library kept.</summary>
public abstract class MigrationTests(Backend backend)
{
    /// <summary>
    /// Prefix of the last script that the prepared store has already run; later scripts are left
    /// for the server to apply.
    /// </summary>
    private const string LastOfTheOldSchema = "0007";

    [Fact]
    public async Task A_store_of_the_former_schema_keeps_its_scores_and_ranks_and_is_migrated_once()
    {
        // b 900; c and a 700, c first; d 100
        var rows = new[] { ("a", 700, 3_000L), ("b", 900, 1_000L), ("c", 700, 2_000L), ("d", 100, 5_000L) };
        await using var host = await TestHost.StartAsync(backend, prepare: async database =>
        {
            await using var c = await database.OpenAsync();
            var postgres = backend == Backend.Postgres;
            await c.ExecuteAsync(postgres
                ? """CREATE TABLE schemaversions (schemaversionsid serial NOT NULL, scriptname character varying(255) NOT NULL, applied timestamp without time zone NOT NULL, CONSTRAINT "PK_schemaversions_Id" PRIMARY KEY (schemaversionsid))"""
                : "CREATE TABLE [SchemaVersions] (SchemaVersionID INTEGER CONSTRAINT [PK_SchemaVersions_Id] PRIMARY KEY AUTOINCREMENT NOT NULL, ScriptName TEXT NOT NULL, Applied DATETIME NOT NULL)");
            // Both conditions are needed: a name such as "0006_x" sorts before "0007", but
            // "0007_x" sorts after it because it is longer, and is caught by the prefix test.
            foreach (var script in Migrator.Scripts(database.Provider).Where(s => string.CompareOrdinal(s.Name, LastOfTheOldSchema) < 0 || s.Name.StartsWith(LastOfTheOldSchema, StringComparison.Ordinal)))
            {
                await c.ExecuteAsync(script.Sql);
                // Records the script under its own name, so that the starting server finds it
                // already applied.
                await c.ExecuteAsync("INSERT INTO schemaversions (scriptname, applied) VALUES (@Name, @At)", new { script.Name, At = new DateTime(2026, 12, 1) });
            }
            foreach (var (id, score, at) in rows)
            {
                await c.ExecuteAsync("INSERT INTO users (id, display_name, email_verified, anonymous, created_at) VALUES (@id, @id, false, true, 0)", new { id });
                await c.ExecuteAsync("INSERT INTO scores (track_id, mode, user_id, score, achieved_at) VALUES (@t, 'Legend', @id, @score, @at)", new { t = Tracks.First, id, score, at });
            }
        });
        var store = host.Services.GetRequiredService<ScoreStore>();
        // c and a both have 700, but c reached it at 2,000 and a at 3,000, so the earlier one
        // ranks higher.
        foreach (var (id, rank) in new[] { ("b", 1), ("c", 2), ("a", 3), ("d", 4) })
            Assert.Equal(rank, (await store.BoardsAsync(Tracks.First, id, ["Legend"], 50))[0].Rank!.RankNo);

        // a second instance on the store applies nothing again, and new scores rank among the old ones
        host.NewInstance();
        var database = host.Services.GetRequiredService<Database>();
        await using (var c = await database.OpenAsync())
        {
            var names = (await c.QueryAsync<string>("SELECT scriptname FROM schemaversions")).ToList();
            // Comparing whole lists catches a missing script as well as one recorded twice. The
            // query gives no order, hence the sort.
            Assert.Equal(Migrator.Scripts(database.Provider).Select(s => s.Name), names.Order(StringComparer.Ordinal));
        }
        var newcomer = await Players.JoinAsync(host.Client, "New");
        await Players.PostAsync(host.Client, newcomer, Tracks.First, "Legend", 800);
        // 800 falls between b's 900 and c's 700: the newcomer becomes second and c moves from 2 to
        // 3.
        Assert.Equal(2, (await store.BoardsAsync(Tracks.First, newcomer.UserId, ["Legend"], 50))[0].Rank!.RankNo);
        Assert.Equal(3, (await store.BoardsAsync(Tracks.First, "c", ["Legend"], 50))[0].Rank!.RankNo);
    }
}

public sealed class MigrationTestsOnSqlite() : MigrationTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class MigrationTestsOnPostgres() : MigrationTests(Backend.Postgres);
