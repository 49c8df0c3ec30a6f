using System.Data.Common;
using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.Accounts;

public sealed class AccountStore(Database database, IEnumerable<IAccountRecords> records, TimeProvider time)
{
    private const string Columns =
        "id, email, display_name, password_hash, email_verified, anonymous, google_subject, failed_sign_ins, locked_until, created_at";

    /// <summary>False when the email or Google subject already belongs to an account.</summary>
    public async Task<bool> CreateAsync(UserAccount a)
    {
        await using var c = await database.OpenAsync();
        try
        {
            await c.ExecuteAsync($"INSERT INTO users ({Columns}) VALUES (@Id, @Email, @DisplayName, @PasswordHash, @EmailVerified, @Anonymous, @GoogleSubject, 0, NULL, @CreatedAt)", a);
            return true;
        }
        catch (DbException e) when (UniqueViolation.Is(e))
        {
            return false;
        }
    }

    public Task<UserAccount?> FindByIdAsync(string id) => FindAsync("id", id);
    public Task<UserAccount?> FindByEmailAsync(string email) => FindAsync("email", email);
    public Task<UserAccount?> FindByGoogleAsync(string subject) => FindAsync("google_subject", subject);

    private async Task<UserAccount?> FindAsync(string column, string value)
    {
        await using var c = await database.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<UserAccount>($"SELECT {Columns} FROM users WHERE {column} = @value", new { value });
    }

    /// <summary>
    /// Takes one of the account's password checks before the password is checked, in one conditional update, so
    /// that parallel guesses cannot pass the lockout together: each check counts as a failure until it succeeds
    /// (<see cref="ClearFailuresAsync"/>), and the one that reaches <paramref name="maxFailures"/> locks the
    /// account until <paramref name="lockUntil"/>. A lock that has run out starts the count again. Null when the
    /// account is locked: its lock's end.
    /// </summary>
    public async Task<long?> TakePasswordCheckAsync(string id, int maxFailures, long now, long lockUntil)
    {
        await using var c = await database.OpenAsync();
        var taken = await c.ExecuteAsync(
            """
            UPDATE users SET
              failed_sign_ins = CASE WHEN locked_until IS NULL THEN failed_sign_ins + 1 ELSE 1 END,
              locked_until = CASE WHEN (CASE WHEN locked_until IS NULL THEN failed_sign_ins + 1 ELSE 1 END) >= @maxFailures THEN @lockUntil ELSE NULL END
            WHERE id = @id AND ((locked_until IS NULL AND failed_sign_ins < @maxFailures) OR locked_until <= @now)
            """, new { id, maxFailures, now, lockUntil });
        if (taken == 1)
            return null;
        return await c.ExecuteScalarAsync<long?>("SELECT locked_until FROM users WHERE id = @id", new { id }) ?? now;
    }

    public async Task ClearFailuresAsync(string id, string? rehashed)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET failed_sign_ins = 0, locked_until = NULL, password_hash = COALESCE(@rehashed, password_hash) WHERE id = @id", new { id, rehashed });
    }

    public async Task SetPasswordAsync(string id, string hash)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET password_hash = @hash, failed_sign_ins = 0, locked_until = NULL WHERE id = @id", new { id, hash });
    }

    public async Task<bool> SetDisplayNameAsync(string id, string? name)
    {
        await using var c = await database.OpenAsync();
        var changed = await c.ExecuteAsync("UPDATE users SET display_name = @name WHERE id = @id", new { id, name }) == 1;
        Changed(); // names show in the top lists
        return changed;
    }

    public async Task MarkVerifiedAsync(string id)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET email_verified = @verified WHERE id = @id", new { id, verified = true });
    }

    public async Task LinkGoogleAsync(string id, string subject)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET google_subject = @subject, email_verified = @verified WHERE id = @id", new { id, subject, verified = true });
    }

    /// <summary>
    /// Gives an account whose address was never verified to the Google user whom Google vouches for as that
    /// address's owner: whoever registered it first loses the password, every session and every mail link, and the
    /// name they chose. False when the account was verified meanwhile (then it is linked as usual) or is gone.
    /// </summary>
    public async Task<bool> ClaimUnverifiedForGoogleAsync(string id, string subject, string? name)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var claimed = await database.InTransactionAsync(async (c, t) =>
        {
            var changed = await c.ExecuteAsync(
                """
                UPDATE users SET google_subject = @subject, email_verified = @verified, password_hash = NULL, display_name = @name,
                  failed_sign_ins = 0, locked_until = NULL
                WHERE id = @id AND email_verified = @unverified AND google_subject IS NULL
                """, new { id, subject, name, verified = true, unverified = false }, t);
            if (changed == 0)
                return false;
            await c.ExecuteAsync("UPDATE sessions SET revoked_at = @now WHERE user_id = @id AND revoked_at IS NULL", new { id, now }, t);
            await c.ExecuteAsync("UPDATE mail_tokens SET used_at = @now WHERE user_id = @id AND used_at IS NULL", new { id, now }, t);
            return true;
        });
        if (claimed)
            Changed(); // the name shows in the top lists
        return claimed;
    }

    private void Changed()
    {
        foreach (var kept in records)
            kept.AccountChanged();
    }
}
