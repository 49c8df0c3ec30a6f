/*
 * Tests the browser sign-in against a local stub in the provider's place, first on its own and
 * then through the game's Google button. The sign-in opens a URL, a fake browser sends an answer
 * to the redirect_uri found in it, and the sign-in then exchanges the code at the token endpoint.
 * The list of opened URLs and the stub's received requests let the tests compare both halves of
 * that exchange.
 */
using System.Security.Cryptography;
using System.Text;
using System.Web;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

public class GoogleSignInTests
{
    /// <summary>
    /// Wraps a payload as the middle part of a three-part token. Standard Base64 is turned into the
    /// URL form JWTs use: padding dropped, + written as - and / as _.
    /// </summary>
    private static string Jwt(string payload) =>
        "e30." + Convert.ToBase64String(Encoding.UTF8.GetBytes(payload)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + ".c2ln";

    /// <summary>The system browser as a test sees it: it answers the loopback address with what the provider would send.</summary>
    private static Action<string> Browser(HttpClient client, Func<System.Collections.Specialized.NameValueCollection, string> answer, List<string> opened) => url =>
    {
        opened.Add(url);
        var q = HttpUtility.ParseQueryString(new Uri(url).Query);
        // The answer is sent from another thread, so opening the browser returns at once and the
        // sign-in can go on to wait for it.
        _ = Task.Run(() => client.GetAsync(q["redirect_uri"] + "?" + answer(q)));
    };

    [Fact]
    public void The_browser_sign_in_exchanges_the_code_with_its_pkce_verifier_for_the_identity_token()
    {
        using var client = new HttpClient();
        using var provider = new StubServer(_ => (200, "{\"id_token\":\"" + Jwt("{\"email\":\"ann@example.com\",\"name\":\"Ann\"}") + "\"}"));
        using var host = new HeadlessHost();
        var opened = new List<string>();
        var settings = new GoogleClientSettings("client-1", null, provider.url + "/auth", provider.url + "/token");
        // This browser returns the state it was given, which is what makes the answer acceptable;
        // the forged case below sends a different one.
        var signIn = new BrowserGoogleSignIn(settings, client, host.engine.MainThread,
            Browser(client, q => "code=c0de&state=" + Uri.EscapeDataString(q["state"]!), opened));

        GoogleSignInResult? result = null;
        signIn.SignIn(r => result = r);
        Assert.True(host.StepWhileBusy());

        Assert.NotNull(result);
        Assert.Equal(AuthStatus.Succeeded, result.status);
        Assert.Equal(("ann@example.com", "Ann"), (result.email, result.displayName));
        var asked = HttpUtility.ParseQueryString(new Uri(opened.Single()).Query);
        Assert.Equal(("code", "client-1", "S256"), (asked["response_type"], asked["client_id"], asked["code_challenge_method"]));
        Assert.StartsWith("http://127.0.0.1:", asked["redirect_uri"]);
        // The token request is form encoded, so the query string parser can read its body. Its
        // redirect_uri must equal the one sent to the browser.
        var exchange = HttpUtility.ParseQueryString(provider.received.Single().body);
        Assert.Equal(("authorization_code", "c0de", asked["redirect_uri"]), (exchange["grant_type"], exchange["code"], exchange["redirect_uri"]));
        // Recomputes the S256 challenge from the verifier in the token request: SHA-256 of its
        // ASCII bytes in unpadded URL-safe Base64. A match shows both requests belong to the same
        // sign-in.
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(exchange["code_verifier"]!))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Assert.Equal(asked["code_challenge"], challenge);
        // the provider gets the digest of the nonce; the nonce itself stays for the account service
        Assert.True(result.nonce.Length >= 32, result.nonce);
        Assert.Equal(BrowserGoogleSignIn.NonceDigest(result.nonce), asked["nonce"]);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(result.nonce))), asked["nonce"]);
    }

    /// <summary>
    /// One answer is a refusal and the other has a code with the wrong state. In both the stub
    /// receives nothing, so the code is never exchanged, and the player keeps the same user id.
    /// </summary>
    [Theory]
    [InlineData("error=access_denied", "Task is Canceled")]
    [InlineData("code=c0de&state=forged", "Authentication Faulted")]
    public void A_cancelled_or_forged_answer_signs_nobody_in(string answer, string logged)
    {
        using var client = new HttpClient();
        using var provider = new StubServer(_ => (200, "{\"id_token\":\"x.y.z\"}"));
        var opened = new List<string>();
        // The service and the client id are put in before the scene is built. Without a client id
        // the button would only log that sign-in is not configured, as the last test shows.
        using var f = new GameplayFixture(beforeScene: () =>
        {
            var settings = new GoogleClientSettings("client-1", null, provider.url + "/auth", provider.url + "/token");
            Engine.Current.State<OnlineServices>().google = new BrowserGoogleSignIn(settings, client, Engine.Current.MainThread, Browser(client, _ => answer, opened));
            Engine.Current.State<RunState>().online.webClientId = "client-1";
        });
        var userId = PlayerPrefs.GetString("userID");
        GameplayFixture.Click(f.ButtonNamed(f.bm.Login!, "GoogleButton"));
        Assert.True(f.host.StepWhileBusy());

        Assert.Contains(logged, f.Log());
        Assert.Empty(provider.received);
        Assert.Equal(userId, PlayerPrefs.GetString("userID"));
        // Holds both when no login method is stored and when another one is.
        Assert.False(PlayerPrefs.HasKey("LoginMethod") && PlayerPrefs.GetString("LoginMethod") == "Google");
    }

    [Fact]
    public void Without_a_configured_client_the_google_button_logs_one_line_and_does_nothing()
    {
        using var f = new GameplayFixture();
        f.Step();
        // Lines logged by the scene's start are counted first, so only what the click adds is
        // compared.
        int before = f.Log().Count();
        GameplayFixture.Click(f.ButtonNamed(f.bm.Login!, "GoogleButton"));
        f.Step(10);
        var added = f.Log().Skip(before).ToList();
        Assert.Equal("Google sign-in is not configured (settings Google:WebClientId and its endpoints)", Assert.Single(added));
        Assert.Empty(f.host.engine.App.openedUrls);
    }
}
