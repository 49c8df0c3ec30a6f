/*
 * Creates, checks, renames and deletes email-and-password accounts through the server, and decides
 * which of them becomes the signed-in one. The public methods queue their work on the main-thread
 * queue, and the requests go through AccountCallAsync, which turns network, timeout and JSON
 * failures into fault results. A verified login replaces the signed-in account under the lock that
 * token refreshes and the other sign-ins also take. New and unverified accounts go into
 * _otherSessions instead, where GetAccessTokenAsync finds their tokens by user id. A deleted
 * account moves there too, so its token outlives the sign-out.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Melodune.Contracts;

namespace Melodune.Platform;

// Email-and-password accounts over the server's account API.
public sealed partial class HttpAuthService
{
    // Sessions of accounts made or checked on this device that are not the signed-in one (not yet verified):
    // their own document is written with them. Kept in memory only.
    private readonly ConcurrentDictionary<string, EmailAccount> _otherSessions = new(StringComparer.Ordinal);

    /// <summary>
    /// The signed-in account wins even if the map still has an entry for it, because only its token
    /// can be refreshed. With A signed in and B in the map, B gets its stored token as it is,
    /// whatever forceRefresh says; an id that is not in the map takes the usual route.
    /// </summary>
    public Task<string?> GetAccessTokenAsync(string userId, bool forceRefresh = false, CancellationToken cancellationToken = default) =>
        _account?.userId != userId && _otherSessions.TryGetValue(userId, out var other)
            ? Task.FromResult<string?>(other.idToken)
            : GetAccessTokenAsync(forceRefresh, cancellationToken);

    /// <summary>
    /// With no known account to fall back on, the result has an account only if the reply carries a
    /// user id and both tokens.
    /// </summary>
    public void CreateUser(string email, string password, string displayName, Action<EmailAuthResult> done) =>
        _mainThread.Run(async () => Remember(await AccountCallAsync(HttpMethod.Post, Routes.Register, new RegisterRequest(email, password, displayName), null, null).ConfigureAwait(false)), done);

    public void UpdateProfile(EmailAccount account, string displayName, Action<EmailAuthResult> done) =>
        _mainThread.Run(() => AccountCallAsync(HttpMethod.Patch, Routes.Me, new RenameRequest(displayName), account.idToken, account), done);

    public void SendEmailVerification(EmailAccount account, Action<EmailAuthResult> done) =>
        _mainThread.Run(() => AccountCallAsync(HttpMethod.Post, Routes.SendVerification, null, account.idToken, account), done);

    /// <summary>
    /// A flag that turns verified here does not sign the account in; only SignInWithEmail adopts
    /// it.
    /// </summary>
    public void Reload(EmailAccount account, Action<EmailAuthResult> done) =>
        _mainThread.Run(() => AccountCallAsync(HttpMethod.Get, Routes.Me, null, account.idToken, account), done);

    public void SendPasswordResetEmail(string email, Action<EmailAuthResult> done) =>
        _mainThread.Run(() => AccountCallAsync(HttpMethod.Post, Routes.SendReset, new ResetRequest(email), null, null), done);

    public void SignInWithEmail(string email, string password, Action<EmailAuthResult> done) =>
        _mainThread.Run(async () =>
        {
            var result = await AccountCallAsync(HttpMethod.Post, Routes.Login, new LoginRequest(email, password), null, null).ConfigureAwait(false);
            // Adoption is awaited before the result is returned, so when done runs the account has
            // already been stored as the signed-in one.
            if (result.account is { isEmailVerified: true } account) await AdoptAsync(account).ConfigureAwait(false);
            else Remember(result);
            return result;
        }, done);

    /// <summary>
    /// The entry is dropped before the request goes out, so the session is forgotten here even when
    /// the server cannot be reached.
    /// </summary>
    public void EndSession(EmailAccount account)
    {
        if (_account?.userId == account.userId) return;
        _otherSessions.TryRemove(account.userId, out _);
        _mainThread.Run(() => AccountCallAsync(HttpMethod.Post, Routes.Logout, null, account.idToken, null), null);
    }

    public void DeleteCurrentUser(Action<EmailAuthResult> done) =>
        _mainThread.Run(async () =>
        {
            // The account is captured before the request, since another sign-in may replace
            // _account while the delete is under way.
            if (await GetAccessTokenAsync().ConfigureAwait(false) is not { } token || _account is not { } deleted)
                return EmailAuthResult.Fault(0, "No valid session of the signed-in account.");
            var result = await AccountCallAsync(HttpMethod.Delete, Routes.Me, null, token, null).ConfigureAwait(false);
            // A refused or failed deletion leaves the account signed in and its file in place.
            if (result.status == AuthStatus.Succeeded) Forget(deleted, token);
            return result;
        }, done);

    // The device forgets the deleted account at once, so the next start cannot resume it; its access token
    // stays in memory for the deletion of its document that follows.
    private void Forget(StoredAccount deleted, string token)
    {
        // Stored before _account is cleared, so a token lookup by this user id has an entry to
        // find once the account is gone.
        _otherSessions[deleted.userId] = new EmailAccount(deleted.userId, deleted.displayName ?? "", deleted.email ?? "", true, token, deleted.refreshToken, 0);
        // If someone else signed in meanwhile, the fields and the file now belong to that account
        // and must stay.
        if (_account?.userId != deleted.userId) return;
        _account = null;
        _accessToken = null;
        _unsaved = false;
        sessionEnded = false;
        _accountFile.Delete();
    }

    /// <summary>
    /// Faults carry no account and pass through untouched; a newer session of the same user
    /// replaces the older one.
    /// </summary>
    private EmailAuthResult Remember(EmailAuthResult result)
    {
        if (result.account is { } a) _otherSessions[a.userId] = a;
        return result;
    }

    // The verified account replaces the signed-in one; the old session is ended on the server.
    private async Task AdoptAsync(EmailAccount account)
    {
        await _lock.WaitAsync().ConfigureAwait(false);
        string? old;
        _otherSessions.TryRemove(account.userId, out _);
        try
        {
            // Read under the lock and before Store overwrites it, otherwise the logout below would
            // end the new session.
            old = _accessToken;
            Store(new TokenReply(account.userId, account.idToken, account.refreshToken, account.expiresIn, DisplayName: account.displayName, Email: account.email),
                anonymous: false, account.displayName, account.email);
        }
        finally
        {
            _lock.Release();
        }
        // Sent after the lock is released so token requests need not wait for it; its result is
        // ignored, so a failed logout does not undo the sign-in.
        if (old is not null) await AccountCallAsync(HttpMethod.Post, Routes.Logout, null, old, null).ConfigureAwait(false);
    }

    /// <summary>
    /// One call of the account API. A reply that describes an account (tokens, or the account itself) yields
    /// <paramref name="known"/> brought up to date, or a new handle; other successes yield <paramref name="known"/>.
    /// </summary>
    private async Task<EmailAuthResult> AccountCallAsync(HttpMethod method, string path, object? body, string? bearer, EmailAccount? known)
    {
        try
        {
            if (await _server.ResolveAsync(path).ConfigureAwait(false) is not { } url)
                return EmailAuthResult.Fault(0, "The authentication service cannot be reached.");
            using var request = new HttpRequestMessage(method, url);
            if (body is not null) request.Content = JsonContent.Create(body, options: Json);
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Failure(response, text);
            // An empty success body is not parsed; the caller gets its known account back, or null
            // if it passed none.
            var reply = text.Length == 0 ? null : JsonSerializer.Deserialize<TokenReply>(text, Json);
            return new EmailAuthResult(AuthStatus.Succeeded, Account(reply, known), 0, "");
        }
        catch (HttpRequestException) { return EmailAuthResult.Fault(0, "The authentication service cannot be reached."); }
        catch (TaskCanceledException) { return EmailAuthResult.Fault(0, "The authentication service did not answer in time."); }
        catch (JsonException) { return EmailAuthResult.Fault(0, "The authentication service sent an unreadable reply."); }
    }

    private static EmailAuthResult Failure(HttpResponseMessage response, string text)
    {
        try
        {
            // A body without a message, or one that is not JSON, falls through to the status line:
            // a 503 with an HTML page gives code 0 and "HTTP 503".
            if (JsonSerializer.Deserialize<ApiError>(text, Json) is { Message: { } m } e) return EmailAuthResult.Fault(e.Code, $"{m} (code {e.Code})");
        }
        catch (JsonException) { }
        return EmailAuthResult.Fault(0, $"HTTP {(int)response.StatusCode}");
    }

    // Every account reply reads as a sign-in's: the account's own (read, rename) has no tokens.
    private static EmailAccount? Account(TokenReply? r, EmailAccount? known)
    {
        if (r is null || r.UserId is not { Length: > 0 }) return known;
        // A reply that leaves the flag out counts as unverified, so a login with it is not
        // adopted.
        bool verified = r.EmailVerified ?? false;
        if (r.IdToken is { Length: > 0 } id && r.RefreshToken is { Length: > 0 } refresh)
            return new EmailAccount(r.UserId, r.DisplayName ?? "", r.Email ?? "", verified, id, refresh, r.ExpiresIn);
        if (known is null) return null;
        // Changed in place, so the caller's handle and any map entry sharing the object see the
        // new name and flag, while the tokens stay the same.
        known.displayName = r.DisplayName ?? known.displayName;
        known.isEmailVerified = verified;
        return known;
    }
}
