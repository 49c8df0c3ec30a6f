using System.Globalization;
using Dapper;
using Melodune.Server.Accounts;
using Melodune.Server.Storage;

namespace Melodune.Server.Mail;

/// <summary>Single-use secrets of mail links, kept as hashes.</summary>
public sealed class MailTokenStore(Database database, TimeProvider time)
{
    public const string Verify = "verify";
    public const string Reset = "reset";

    public async Task<string> CreateAsync(string userId, string purpose, TimeSpan lifetime)
    {
        var secret = Tokens.NewSecret();
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("INSERT INTO mail_tokens (token_hash, user_id, purpose, expires_at) VALUES (@hash, @userId, @purpose, @expires)",
            new { hash = Tokens.Hash(secret), userId, purpose, expires = Now() + (long)lifetime.TotalMilliseconds });
        return secret;
    }

    /// <summary>Whether a link of this kind, still good, went to the user less than <paramref name="within"/> ago.</summary>
    public async Task<bool> SentRecentlyAsync(string userId, string purpose, TimeSpan lifetime, TimeSpan within)
    {
        await using var c = await database.OpenAsync();
        return await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM mail_tokens WHERE user_id = @userId AND purpose = @purpose AND used_at IS NULL AND expires_at > @since",
            new { userId, purpose, since = Now() + (long)(lifetime - within).TotalMilliseconds }) > 0;
    }

    /// <summary>The user of a link that is still good, without using it up.</summary>
    public Task<string?> PeekAsync(string? secret, string purpose) =>
        FindAsync(secret, purpose, "SELECT user_id FROM mail_tokens WHERE {0}");

    public Task<string?> ConsumeAsync(string? secret, string purpose) =>
        FindAsync(secret, purpose, "UPDATE mail_tokens SET used_at = @now WHERE {0} RETURNING user_id");

    /// <summary>
    /// Sets the password of the account of a good reset link, in one change with using up every open reset link
    /// of that account (an older link must not undo the reset) and ending its sessions (whoever knew the old
    /// password is signed out). False when the link is not good, or another link of the account won.
    /// </summary>
    public async Task<bool> ResetPasswordAsync(string? secret, string passwordHash)
    {
        if (string.IsNullOrEmpty(secret))
            return false;
        var now = Now();
        return await database.InTransactionAsync(async (c, t) =>
        {
            var userId = await c.ExecuteScalarAsync<string?>(
                "SELECT user_id FROM mail_tokens WHERE token_hash = @hash AND purpose = @purpose AND used_at IS NULL AND expires_at > @now",
                new { hash = Tokens.Hash(secret), purpose = Reset, now }, t);
            if (userId is null)
                return false;
            // resets of one account take turns (the account's row lock): of two links used at once, the second
            // finds its own used up by the first
            await c.ExecuteAsync("SELECT id FROM users WHERE id = @userId" + database.ForUpdate, new { userId }, t);
            if (await c.ExecuteAsync("UPDATE mail_tokens SET used_at = @now WHERE token_hash = @hash AND used_at IS NULL AND expires_at > @now",
                    new { hash = Tokens.Hash(secret), now }, t) == 0)
                return false;
            await c.ExecuteAsync("UPDATE mail_tokens SET used_at = @now WHERE user_id = @userId AND purpose = @purpose AND used_at IS NULL",
                new { userId, purpose = Reset, now }, t);
            await c.ExecuteAsync("UPDATE users SET password_hash = @passwordHash, failed_sign_ins = 0, locked_until = NULL WHERE id = @userId", new { userId, passwordHash }, t);
            await c.ExecuteAsync("UPDATE sessions SET revoked_at = @now WHERE user_id = @userId AND revoked_at IS NULL", new { userId, now }, t);
            return true;
        });
    }

    private async Task<string?> FindAsync(string? secret, string purpose, string sql)
    {
        if (string.IsNullOrEmpty(secret))
            return null;
        await using var c = await database.OpenAsync();
        return await c.ExecuteScalarAsync<string?>(
            string.Format(CultureInfo.InvariantCulture, sql, "token_hash = @hash AND purpose = @purpose AND used_at IS NULL AND expires_at > @now"),
            new { hash = Tokens.Hash(secret), purpose, now = Now() });
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
