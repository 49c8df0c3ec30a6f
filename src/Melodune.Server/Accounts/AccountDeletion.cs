using Dapper;
using Melodune.Server.Scores;
using Melodune.Server.Storage;

namespace Melodune.Server.Accounts;

/// <summary>Removes an account with everything that hangs on it: document, sessions and tokens, scores on every board.</summary>
public sealed class AccountDeletion(Database database, ScoreStore scores, TopCache tops)
{
    public async Task DeleteAsync(string userId)
    {
        await database.InTransactionAsync(async (c, t) =>
        {
            await scores.RemoveUserAsync(c, t, userId);
            await c.ExecuteAsync("DELETE FROM user_documents WHERE user_id = @userId", new { userId }, t);
            // sessions, refresh and mail tokens go with the row
            return await c.ExecuteAsync("DELETE FROM users WHERE id = @userId", new { userId }, t);
        });
        tops.Changed();
    }
}
