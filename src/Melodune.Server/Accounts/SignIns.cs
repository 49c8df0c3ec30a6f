using Melodune.Contracts;

namespace Melodune.Server.Accounts;

/// <summary>Starts a session for an account and hands out its first tokens.</summary>
public sealed class SignIns(SessionStore sessions, Tokens tokens)
{
    /// <param name="untilVerified">
    /// A sign-in that only lets the player confirm the address: it ends with its access token, as nothing keeps
    /// it afterwards.
    /// </param>
    public async Task<TokenReply> StartAsync(UserAccount user, bool withProfile, bool untilVerified = false)
    {
        var (sessionId, refresh) = await sessions.StartAsync(user.Id, untilVerified ? Tokens.AccessLifetime : null);
        var reply = Reply(user.Id, sessionId, refresh);
        return withProfile ? reply with { EmailVerified = user.EmailVerified, DisplayName = user.DisplayName, Email = user.Email } : reply;
    }

    public TokenReply Reply(string userId, string sessionId, string refreshToken) =>
        new(userId, tokens.CreateAccessToken(userId, sessionId), refreshToken, (int)Tokens.AccessLifetime.TotalSeconds);
}
