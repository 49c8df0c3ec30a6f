using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Melodune.Contracts;

namespace Melodune.Platform;

/// <summary>
/// <see cref="IAuthService"/> over the server's account API. The account (user id and refresh token) is kept in
/// a file only its owner can read; the access token lives in memory and is refreshed before it runs out.
/// </summary>
public sealed partial class HttpAuthService : IAuthService, IEmailAccounts
{
    // Refreshed this long before the server would refuse it, so a request in flight does not race the expiry.
    private static readonly TimeSpan ExpiryMargin = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Web defaults write camelCase names and match them without regard to case, both for the
    /// server's JSON and for the account file.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _client;
    private readonly ServerAddress _server;
    private readonly AccountFile _accountFile;
    private readonly MainThreadQueue _mainThread;
    private readonly Func<DateTime> _utcNow;
    private readonly SemaphoreSlim _lock = new(1, 1);
    private StoredAccount? _account;
    private string? _accessToken;
    private DateTime _accessExpiresUtc;
    // The account in memory that the file does not hold yet (its write failed): written again at each chance.
    private bool _unsaved;
    private bool _saveFailureLogged;

    public HttpAuthService(HttpClient client, ServerAddress server, string accountFile, MainThreadQueue mainThread, Func<DateTime> utcNow)
    {
        _client = client;
        _server = server;
        _accountFile = new AccountFile(accountFile, utcNow);
        _mainThread = mainThread;
        _utcNow = utcNow;
        _account = Load(_accountFile.Load(IsAccount, out var problem));
        storedAccountProblem = problem;
    }

    public string? storedAccountProblem { get; }

    public AuthUser? currentUser => _account is { } a ? new AuthUser(a.userId, a.displayName ?? "", a.email ?? "", a.anonymous) : null;

    public void SignInAnonymously(Action<AuthResult> done) => _mainThread.Run(() => SignInAsync(Routes.Anonymous, new { }, anonymous: true), done);

    public void SignInWithGoogle(string idToken, string nonce, Action<AuthResult> done) =>
        _mainThread.Run(() => SignInAsync(Routes.Google, new GoogleRequest(idToken, nonce), anonymous: false), done);

    public void SignOut()
    {
        var token = _accessToken;
        _account = null;
        _accessToken = null;
        _unsaved = false;
        sessionEnded = false;
        _accountFile.Delete();
        if (token is null) return;
        // Ending the session on the server is a courtesy; the device has already forgotten it.
        _mainThread.Run(async () =>
        {
            try
            {
                if (await _server.ResolveAsync(Routes.Logout).ConfigureAwait(false) is not { } url) return false;
                using var request = new HttpRequestMessage(HttpMethod.Post, url);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var _ = await _client.SendAsync(request).ConfigureAwait(false);
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            return true;
        }, null);
    }

    public void GetAccessToken(Action<string?> done) => _mainThread.Run(() => GetAccessTokenAsync(), done);

    public async Task<string?> GetAccessTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default)
    {
        await _lock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_account is not { } account || sessionEnded) return null;
            if (_unsaved) Save();
            if (!forceRefresh && _accessToken is { } token && _utcNow() < _accessExpiresUtc - ExpiryMargin) return token;
            using var response = await PostAsync(Routes.Refresh, new RefreshRequest(account.refreshToken), cancellationToken).ConfigureAwait(false);
            if (response is null) return null;
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                // The server no longer knows this session (revoked, or the account was deleted): nothing to refresh
                // until the player signs in again. The account stays on the device: it names whose progress waits.
                _accessToken = null;
                sessionEnded = true;
                return null;
            }
            if (!response.IsSuccessStatusCode) return null;
            var reply = await ReadReply(response, cancellationToken).ConfigureAwait(false);
            if (reply is null) return null;
            Store(reply, account.anonymous, account.displayName, account.email);
            return _accessToken;
        }
        finally
        {
            _lock.Release();
        }
    }

    private async Task<AuthResult> SignInAsync(string path, object body, bool anonymous)
    {
        await _lock.WaitAsync().ConfigureAwait(false);
        try
        {
            using var response = await PostAsync(path, body, CancellationToken.None).ConfigureAwait(false);
            if (response is null) return AuthResult.Fault("The authentication service cannot be reached.");
            if (!response.IsSuccessStatusCode) return AuthResult.Fault(await ErrorText(response).ConfigureAwait(false));
            var reply = await ReadReply(response, CancellationToken.None).ConfigureAwait(false);
            if (reply is null) return AuthResult.Fault("The authentication service sent an unreadable reply.");
            Store(reply, anonymous, reply.DisplayName, reply.Email);
            return new AuthResult(AuthStatus.Succeeded, currentUser, "");
        }
        finally
        {
            _lock.Release();
        }
    }

    /// <summary>
    /// Null stands for no address, no connection or a time-out. Cancellation by the caller is let
    /// through as an exception, so it is not mistaken for an unreachable server. The caller
    /// disposes the response.
    /// </summary>
    private async Task<HttpResponseMessage?> PostAsync(string path, object body, CancellationToken cancellationToken)
    {
        try
        {
            if (await _server.ResolveAsync(path).ConfigureAwait(false) is not { } url) return null;
            return await _client.PostAsJsonAsync(url, body, Json, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException) { return null; }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested) { return null; }
    }

    private static async Task<TokenReply?> ReadReply(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        try
        {
            var reply = await response.Content.ReadFromJsonAsync<TokenReply>(Json, cancellationToken).ConfigureAwait(false);
            return reply is { UserId.Length: > 0, IdToken.Length: > 0, RefreshToken.Length: > 0 } ? reply : null;
        }
        catch (JsonException) { return null; }
    }

    private static async Task<string> ErrorText(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        try
        {
            if (JsonSerializer.Deserialize<ApiError>(text, Json) is { Message: { } m } e) return $"{m} (code {e.Code})";
        }
        catch (JsonException) { }
        return $"HTTP {(int)response.StatusCode}";
    }

    public bool sessionEnded { get; private set; }

    private void Store(TokenReply reply, bool anonymous, string? displayName, string? email)
    {
        sessionEnded = false;
        _accessToken = reply.IdToken;
        _accessExpiresUtc = _utcNow().AddSeconds(Math.Max(0, reply.ExpiresIn));
        _account = new StoredAccount(reply.UserId, reply.RefreshToken, anonymous, displayName, email);
        // Refresh tokens rotate: the new one must be on disk before it is the only one that works.
        Save();
    }

    // A session that cannot be kept on disk still serves this run: the server has already replaced the old
    // token, so going on without the new one would sign the player out now instead of maybe at the next start.
    private void Save()
    {
        if (_account is not { } account) return;
        try
        {
            _accountFile.Save(JsonSerializer.Serialize(account, Json), IsAccount);
            _unsaved = false;
            _saveFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            if (_saveFailureLogged) return;
            _saveFailureLogged = true;
            var line = $"The account could not be saved to {_accountFile.path} ({e.Message}); this session goes on and it is saved at the next chance";
            _mainThread.Post(() => Debug.LogError(line));
        }
    }

    private static bool IsAccount(string text) => Load(text) is not null;

    private static StoredAccount? Load(string? text)
    {
        if (text is null) return null;
        try
        {
            return JsonSerializer.Deserialize<StoredAccount>(text, Json) is { userId.Length: > 0, refreshToken.Length: > 0 } a ? a : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// The shape of the account file. The access token is left out, so it never reaches the disk
    /// through Store.
    /// </summary>
    private sealed record StoredAccount(string userId, string refreshToken, bool anonymous, string? displayName, string? email);
}
