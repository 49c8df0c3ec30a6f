/*
 * Keeps sessions and their refresh tokens in the database, where tokens are stored only as hashes.
 * StartAsync opens a session with a random first token, and RotateAsync swaps a token for a
 * successor computed from it, which is why the same successor can be handed out twice without
 * being stored. Ending a session means setting revoked_at on its row; rotation and IsActiveAsync
 * both look at that column, so the token rows need no change.
 */
using System.Data.Common;
using Dapper;
using Melodune.Server.Storage;
using Microsoft.Extensions.Options;

namespace Melodune.Server.Accounts;

/// <summary>
/// A sign-in is a session with a chain of refresh tokens: each is good once and is replaced by the next.
/// Presenting a used one means it was copied, so the whole session ends; only the token replaced last, shown
/// again within a short grace while its successor is still unused, gets that same successor once more (the
/// client lost the reply, or could not keep it).
/// </summary>
public sealed class SessionStore(Database database, Tokens tokens, IOptions<AccountOptions> options, TimeProvider time)
{
    public sealed record Rotation(string UserId, string SessionId, string RefreshToken);

    /// <param name="refreshLifetime">How long the first refresh token is good; by default <see cref="Tokens.RefreshLifetime"/>.</param>
    public async Task<(string SessionId, string RefreshToken)> StartAsync(string userId, TimeSpan? refreshLifetime = null)
    {
        var sessionId = Tokens.NewId(22);
        var now = Now();
        // Session and first token are written in one transaction, so neither is left without the
        // other.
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
        var successor = tokens.Successor(refreshToken);
        var next = Tokens.Hash(successor);
        var now = Now();
        // With a grace of 20 seconds, a token used at 100,000 ms and shown again at 115,000 gives
        // since = 95,000 and still gets its successor. Shown again at 125,000, since is 105,000
        // and the session is revoked.
        var since = now - options.Value.RefreshGraceSeconds * 1000L;
        return await database.InTransactionAsync(async (c, t) =>
        {
            // Checking and marking the token in one statement lets a single caller win when the
            // same token arrives twice in parallel; the other gets no row and goes on to the grace
            // check.
            var sessionId = await c.ExecuteScalarAsync<string?>(
                "UPDATE refresh_tokens SET used_at = @now, successor_hash = @next WHERE token_hash = @hash AND used_at IS NULL AND expires_at > @now RETURNING session_id",
                new { hash, next, now }, t);
            if (sessionId is null)
            {
                // The joins demand a live session and an unused, unexpired successor. Once the
                // successor has been used, repeating the old token counts as reuse, even within
                // the grace.
                var again = await c.QuerySingleOrDefaultAsync<Live>(
                    """
                    SELECT r.session_id AS SessionId, s.user_id AS UserId FROM refresh_tokens r
                    JOIN sessions s ON s.id = r.session_id AND s.revoked_at IS NULL
                    JOIN refresh_tokens n ON n.token_hash = r.successor_hash AND n.used_at IS NULL AND n.expires_at > @now
                    WHERE r.token_hash = @hash AND r.successor_hash = @next AND r.used_at > @since
                    """, new { hash, next, now, since }, t);
                if (again is not null)
                    return new Rotation(again.UserId, again.SessionId, successor);
                // Matches only a token that was used before. An unknown token, or one that expired
                // unused, revokes nothing and simply gets null.
                await c.ExecuteAsync(
                    "UPDATE sessions SET revoked_at = @now WHERE revoked_at IS NULL AND id = (SELECT session_id FROM refresh_tokens WHERE token_hash = @hash AND used_at IS NOT NULL)",
                    new { hash, now }, t);
                return null;
            }
            // The token row does not show whether its session was revoked, so this is checked
            // before a successor is stored.
            var userId = await c.ExecuteScalarAsync<string?>("SELECT user_id FROM sessions WHERE id = @sessionId AND revoked_at IS NULL", new { sessionId }, t);
            if (userId is null)
                return null;
            await AddSuccessorAsync(c, t, sessionId, successor, now);
            return new Rotation(userId, sessionId, successor);
        });
    }

    /// <summary>
    /// The session must belong to the given user as well; a valid session id paired with another
    /// user id counts as inactive.
    /// </summary>
    public async Task<bool> IsActiveAsync(string sessionId, string userId)
    {
        await using var c = await database.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM sessions WHERE id = @sessionId AND user_id = @userId AND revoked_at IS NULL", new { sessionId, userId }) == 1;
    }

    /// <summary>
    /// The condition on revoked_at keeps the first end time, so a repeated call changes nothing.
    /// </summary>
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

    /// <summary>
    /// Returns the token in clear, the one time it is available, since the table receives just its
    /// hash.
    /// </summary>
    private static async Task<string> AddRefreshAsync(DbConnection c, DbTransaction t, string sessionId, long now, TimeSpan? lifetime = null)
    {
        var token = Tokens.NewSecret();
        var expires = now + (long)(lifetime ?? Tokens.RefreshLifetime).TotalMilliseconds;
        await c.ExecuteAsync("INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@hash, @sessionId, @expires)",
            new { hash = Tokens.Hash(token), sessionId, expires }, t);
        return token;
    }

    /// <summary>
    /// The successor's lifetime runs from the rotation, not from the sign-in.
    /// </summary>
    private static async Task AddSuccessorAsync(DbConnection c, DbTransaction t, string sessionId, string token, long now)
    {
        var expires = now + (long)Tokens.RefreshLifetime.TotalMilliseconds;
        await c.ExecuteAsync("INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@hash, @sessionId, @expires)",
            new { hash = Tokens.Hash(token), sessionId, expires }, t);
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed record Live(string SessionId, string UserId);
}
