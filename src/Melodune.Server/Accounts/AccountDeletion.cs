using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.Accounts;

/// <summary>Removes an account with everything that hangs on it: document, sessions and tokens, scores on every board.</summary>
public sealed class AccountDeletion(Database database, IEnumerable<IAccountRecords> records)
{
    public async Task DeleteAsync(string userId)
    {
        await database.InTransactionAsync(async (c, t) =>
        {
            foreach (var kept in records)
                await kept.RemoveUserAsync(c, t, userId);
            // sessions, refresh and mail tokens go with the row
            return await c.ExecuteAsync("DELETE FROM users WHERE id = @userId", new { userId }, t);
        });
        foreach (var kept in records)
            kept.AccountChanged();
    }
}
