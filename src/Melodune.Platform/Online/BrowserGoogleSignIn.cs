/*
 * Signs a player in to Google through the system browser and hands the caller an identity token
 * with its nonce. SignIn opens a loopback listener, sends the browser to the authorisation page
 * and leaves FinishAsync to wait for the redirect. Once the answer's state matches, ExchangeAsync
 * trades the code for the token and Claims reads the email and name from it. The verifier, state
 * and nonce are made anew for each sign-in and passed along as arguments or captured, so the
 * object keeps no state between attempts.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Melodune.Platform;

/// <summary>The app's Google OAuth client, from settings.</summary>
public sealed record GoogleClientSettings(string clientId, string? clientSecret, string authorizationEndpoint, string tokenEndpoint)
{
    /// <summary>
    /// Separated by spaces; "email" and "profile" ask for the claims that Claims later reads.
    /// </summary>
    public string scope { get; init; } = "openid email profile";
    /// <summary>How long the player has to finish in the browser.</summary>
    public TimeSpan timeout { get; init; } = TimeSpan.FromMinutes(5);
}

/// <summary>
/// Google sign-in of an installed desktop app: the system browser shows Google's page, the answer comes back to
/// a one-time listener on a loopback port, and the authorisation code is exchanged, with its PKCE verifier,
/// for the identity token.
/// </summary>
public sealed class BrowserGoogleSignIn(GoogleClientSettings settings, HttpClient client, MainThreadQueue mainThread, Action<string> openBrowser) : IGoogleSignIn
{
    public void SignIn(Action<GoogleSignInResult> done)
    {
        HttpListener listener;
        int port;
        try
        {
            (listener, port) = StartListener();
        }
        catch (Exception e) when (e is HttpListenerException or SocketException)
        {
            // Here done runs directly, before SignIn returns; later outcomes reach it through
            // mainThread.Run.
            done(Failed("NetworkError", "No loopback port for the sign-in answer: " + e.Message));
            return;
        }
        // 32 random bytes give 44 Base64 characters, 43 once the padding is trimmed, which is the
        // shortest verifier PKCE allows.
        var verifier = RandomText(32);
        var state = RandomText(16);
        var nonce = RandomText(24);
        // Must equal the listener's prefix, or the answer would not reach it, and the same text is
        // repeated in the code exchange, where the provider compares the two.
        var redirect = $"http://127.0.0.1:{port}/";
        var query = new Dictionary<string, string>
        {
            ["response_type"] = "code",
            ["client_id"] = settings.clientId,
            ["redirect_uri"] = redirect,
            ["scope"] = settings.scope,
            ["code_challenge"] = Challenge(verifier),
            ["code_challenge_method"] = "S256",
            ["state"] = state,
            ["nonce"] = NonceDigest(nonce),
        };
        // The listener is already running here, so even an immediate redirect finds it. An
        // endpoint that has a query of its own is extended with "&".
        openBrowser(settings.authorizationEndpoint + (settings.authorizationEndpoint.Contains('?') ? "&" : "?") + Query(query));
        // Google saw only the nonce's digest; the plain nonce is attached to the result, failed
        // ones included, so that whoever checks the token can hash it and compare.
        mainThread.Run(async () => await FinishAsync(listener, redirect, verifier, state).ConfigureAwait(false) with { nonce = nonce }, done);
    }

    private async Task<GoogleSignInResult> FinishAsync(HttpListener listener, string redirect, string verifier, string state)
    {
        try
        {
            var contextTask = listener.GetContextAsync();
            // When the delay wins, the pending GetContextAsync is abandoned and closing the
            // listener in the finally block ends it.
            if (await Task.WhenAny(contextTask, Task.Delay(settings.timeout)).ConfigureAwait(false) != contextTask)
                return new GoogleSignInResult(AuthStatus.Canceled, "", "", "", [new GoogleSignInError("Timeout", "The sign-in was not finished in time.")]);
            var context = await contextTask.ConfigureAwait(false);
            var answer = context.Request.QueryString;
            await Reply(context.Response, answer["error"] is null).ConfigureAwait(false);
            // Refusing on Google's page counts as a cancel with an empty error list; other error
            // codes are faults that carry the provider's description when there is one.
            if (answer["error"] is { } error)
                return error == "access_denied"
                    ? new GoogleSignInResult(AuthStatus.Canceled, "", "", "", [])
                    : Failed("Error", error + (answer["error_description"] is { } d ? ": " + d : ""));
            // Ties the answer to the request sent from here. A missing state is compared as empty
            // text and fails on length alone.
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(answer["state"] ?? ""), Encoding.UTF8.GetBytes(state)))
                return Failed("InvalidAccount", "The sign-in answer does not belong to this sign-in.");
            if (answer["code"] is not { Length: > 0 } code) return Failed("Error", "The sign-in answer carries no code.");
            return await ExchangeAsync(code, redirect, verifier).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
            return Failed("NetworkError", e.Message);
        }
        finally
        {
            // Frees the port on every path, and only after Reply has finished writing the page.
            listener.Close();
        }
    }

    private async Task<GoogleSignInResult> ExchangeAsync(string code, string redirect, string verifier)
    {
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirect,
            ["client_id"] = settings.clientId,
            ["code_verifier"] = verifier,
        };
        // Left out entirely when not configured, instead of being sent empty.
        if (!string.IsNullOrEmpty(settings.clientSecret)) form["client_secret"] = settings.clientSecret;
        try
        {
            using var response = await client.PostAsync(settings.tokenEndpoint, new FormUrlEncodedContent(form)).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            // Only the status number goes into the message, not the reply's body.
            if (!response.IsSuccessStatusCode) return Failed("DeveloperError", $"The token endpoint answered {(int)response.StatusCode}.");
            using var json = JsonDocument.Parse(text);
            if (!json.RootElement.TryGetProperty("id_token", out var idToken) || idToken.GetString() is not { Length: > 0 } token)
                return Failed("DeveloperError", "The token endpoint sent no identity token.");
            // Unreadable claims give empty texts and do not fail the sign-in.
            var (email, name) = Claims(token);
            return new GoogleSignInResult(AuthStatus.Succeeded, token, email, name, []);
        }
        catch (HttpRequestException e) { return Failed("NetworkError", e.Message); }
        catch (TaskCanceledException) { return Failed("Timeout", "The token endpoint did not answer in time."); }
        catch (JsonException) { return Failed("DeveloperError", "The token endpoint sent an unreadable reply."); }
    }

    // What the token says about its holder, for the log and the panels; the server checks its signature.
    private static (string email, string name) Claims(string jwt)
    {
        // A JWT is header, payload and signature joined by dots; the claims are in the second
        // part.
        var parts = jwt.Split('.');
        if (parts.Length < 2) return ("", "");
        try
        {
            var payload = parts[1].Replace('-', '+').Replace('_', '/');
            // JWTs drop the Base64 padding that FromBase64String requires. A length of 10 gets (4
            // - 2) % 4 = 2 signs to reach 12; for a length of 12 the outer remainder turns 4 into
            // 0.
            payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
            using var json = JsonDocument.Parse(Convert.FromBase64String(payload));
            var root = json.RootElement;
            // An absent claim becomes empty by itself, while one that is neither text nor null
            // makes GetString throw, which empties both.
            return (root.TryGetProperty("email", out var e) ? e.GetString() ?? "" : "", root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "");
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException) { return ("", ""); }
    }

    private static async Task Reply(HttpListenerResponse response, bool ok)
    {
        var page = ok
            ? "<!doctype html><meta charset=utf-8><title>Melodune</title><p>You are signed in. You can close this window and return to Melodune."
            : "<!doctype html><meta charset=utf-8><title>Melodune</title><p>The sign-in did not finish. You can close this window.";
        var bytes = Encoding.UTF8.GetBytes(page);
        response.ContentType = "text/html; charset=utf-8";
        // Counted in encoded bytes, not characters, and set before the body is written.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    private static (HttpListener listener, int port) StartListener()
    {
        // Port 0 lets the system pick a free port, which HttpListener prefixes cannot do. The
        // probe must stop before the listener can bind that port; if binding fails, the exception
        // reaches SignIn and becomes a NetworkError.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        return (listener, port);
    }

    private static GoogleSignInResult Failed(string code, string message) => new(AuthStatus.Faulted, "", "", "", [new GoogleSignInError(code, message)]);

    private static string RandomText(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>What the provider is given of a nonce: its SHA-256 digest in lowercase hexadecimal.</summary>
    public static string NonceDigest(string nonce) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(nonce)));

    /// <summary>
    /// The S256 challenge: the provider sees this hash first and the verifier only at the exchange,
    /// which proves both came from the same client.
    /// </summary>
    private static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>
    /// The URL-safe alphabet without padding, as PKCE requires for the challenge.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Escapes names and values separately, so the spaces in the scope become %20 and the
    /// redirect's colons and slashes cannot break the query.
    /// </summary>
    private static string Query(Dictionary<string, string> values) =>
        string.Join("&", values.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value)));
}
