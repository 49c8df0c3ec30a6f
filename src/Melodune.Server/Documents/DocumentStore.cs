using System.Data.Common;
using System.Text.Json.Nodes;
using Dapper;
using Melodune.Server.Accounts;
using Melodune.Server.Storage;

namespace Melodune.Server.Documents;

/// <summary>The "users" collection: one document per user id, merge-written under a row lock so writes apply in order.</summary>
public sealed class DocumentStore(Database database, TimeProvider time) : IAccountRecords
{
    public const int MaxBytes = 1 << 20;

    public async Task<string?> ReadAsync(string userId)
    {
        await using var c = await database.OpenAsync();
        return await c.ExecuteScalarAsync<string?>("SELECT body FROM user_documents WHERE user_id = @userId", new { userId });
    }

    /// <summary>False when the merged document would be larger than <see cref="MaxBytes"/> (nothing is written).</summary>
    public async Task<bool> MergeAsync(string userId, JsonObject patch)
    {
        while (true)
        {
            var written = await database.InTransactionAsync(async (c, t) =>
            {
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                var body = await c.ExecuteScalarAsync<string?>("SELECT body FROM user_documents WHERE user_id = @userId" + database.ForUpdate, new { userId }, t);
                var document = body is null ? new JsonObject() : JsonNode.Parse(body)!.AsObject();
                DocumentValues.Merge(document, patch);
                var merged = document.ToJsonString();
                if (merged.Length > MaxBytes)
                    return false;
                var sql = body is null
                    ? "INSERT INTO user_documents (user_id, body, updated_at) VALUES (@userId, @merged, @now) ON CONFLICT DO NOTHING"
                    : "UPDATE user_documents SET body = @merged, updated_at = @now WHERE user_id = @userId";
                // a first write that lost the race to create the document is read again and merged on top
                return await c.ExecuteAsync(sql, new { userId, merged, now }, t) == 1 ? true : (bool?)null;
            });
            if (written is { } w)
                return w;
        }
    }

    public async Task DeleteAsync(string userId)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("DELETE FROM user_documents WHERE user_id = @userId", new { userId });
    }

    /// <summary>The document goes with the account, in the transaction that deletes it.</summary>
    public Task RemoveUserAsync(DbConnection c, DbTransaction t, string userId) =>
        c.ExecuteAsync("DELETE FROM user_documents WHERE user_id = @userId", new { userId }, t);

    public void AccountChanged()
    {
        // a document shows no other account's name
    }
}
