using System.Data.Common;
using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.Accounts;

/// <summary>
/// A sign-in is a session with a chain of refresh tokens: each is good once and is replaced by the next.
/// Presenting a used one means it was copied, so the whole session ends.
/// </summary>
public sealed class SessionStore(Database database, TimeProvider time)
{
    public sealed record Rotation(string UserId, string SessionId, string RefreshToken);

    /// <param name="refreshLifetime">How long the first refresh token is good; by default <see cref="Tokens.RefreshLifetime"/>.</param>
    public async Task<(string SessionId, string RefreshToken)> StartAsync(string userId, TimeSpan? refreshLifetime = null)
    {
        var sessionId = Tokens.NewId(22);
        var now = Now();
        return await database.InTransactionAsync(async (c, t) =>
        {
            await c.ExecuteAsync("INSERT INTO sessions (id, user_id, created_at) VALUES (@sessionId, @userId, @now)", new { sessionId, userId, now }, t);
            return (sessionId, await AddRefreshAsync(c, t, sessionId, now, refreshLifetime));
        });
    }

    /// <summary>Null when the token is unknown, expired, used before (the session is then revoked) or its session ended.</summary>
    public async Task<Rotation?> RotateAsync(string refreshToken)
    {
        var hash = Tokens.Hash(refreshToken);
        var now = Now();
        return await database.InTransactionAsync(async (c, t) =>
        {
            var sessionId = await c.ExecuteScalarAsync<string?>(
                "UPDATE refresh_tokens SET used_at = @now WHERE token_hash = @hash AND used_at IS NULL AND expires_at > @now RETURNING session_id",
                new { hash, now }, t);
            if (sessionId is null)
            {
                await c.ExecuteAsync(
                    "UPDATE sessions SET revoked_at = @now WHERE revoked_at IS NULL AND id = (SELECT session_id FROM refresh_tokens WHERE token_hash = @hash AND used_at IS NOT NULL)",
                    new { hash, now }, t);
                return null;
            }
            var userId = await c.ExecuteScalarAsync<string?>("SELECT user_id FROM sessions WHERE id = @sessionId AND revoked_at IS NULL", new { sessionId }, t);
            if (userId is null)
                return null;
            return new Rotation(userId, sessionId, await AddRefreshAsync(c, t, sessionId, now));
        });
    }

    public async Task<bool> IsActiveAsync(string sessionId, string userId)
    {
        await using var c = await database.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM sessions WHERE id = @sessionId AND user_id = @userId AND revoked_at IS NULL", new { sessionId, userId }) == 1;
    }

    public async Task RevokeAsync(string sessionId)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE sessions SET revoked_at = @now WHERE id = @sessionId AND revoked_at IS NULL", new { sessionId, now = Now() });
    }

    public async Task RevokeAllAsync(string userId)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE sessions SET revoked_at = @now WHERE user_id = @userId AND revoked_at IS NULL", new { userId, now = Now() });
    }

    private static async Task<string> AddRefreshAsync(DbConnection c, DbTransaction t, string sessionId, long now, TimeSpan? lifetime = null)
    {
        var token = Tokens.NewSecret();
        var expires = now + (long)(lifetime ?? Tokens.RefreshLifetime).TotalMilliseconds;
        await c.ExecuteAsync("INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@hash, @sessionId, @expires)",
            new { hash = Tokens.Hash(token), sessionId, expires }, t);
        return token;
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
