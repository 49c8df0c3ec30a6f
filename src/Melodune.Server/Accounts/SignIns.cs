/*
 * Opens a session and pairs its refresh token with a new access token; Reply is separate because
 * token refresh needs the same pairing for a session that already exists.
 */
namespace Melodune.Server.Accounts;

/// <summary>Starts a session for an account and hands out its first tokens.</summary>
public sealed class SignIns(SessionStore sessions, Tokens tokens)
{
    public async Task<TokenReply> StartAsync(UserAccount user, bool withProfile)
    {
        var (sessionId, refresh) = await sessions.StartAsync(user.Id);
        var reply = Reply(user.Id, sessionId, refresh);
        // Without the profile, these three fields keep their defaults.
        return withProfile ? reply with { EmailVerified = user.EmailVerified, DisplayName = user.DisplayName, Email = user.Email } : reply;
    }

    public TokenReply Reply(string userId, string sessionId, string refreshToken) =>
        new(userId, tokens.CreateAccessToken(userId, sessionId), refreshToken, (int)Tokens.AccessLifetime.TotalSeconds);
}
