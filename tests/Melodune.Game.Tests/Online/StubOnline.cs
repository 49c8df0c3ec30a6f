/*
 * Runs the headless game against a scripted HTTP server, so a test decides each status and body
 * the score service returns. The constructor starts the stub first, then puts the HTTP client, the
 * account service and the stub's address into the services before the scene is built. Tests act
 * through the game, call Settle to let the calls return, and dispose the whole at the end.
 */
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>The game headless with its HTTP client pointed at a <see cref="StubServer"/> as the score service.</summary>
internal sealed class StubOnline : IDisposable
{
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public StubOnline(Func<StubServer.Received, (int status, string body)> answer, IAuthService? auth = null, Func<bool>? reachable = null)
    {
        stub = new StubServer(answer);
        game = new GameplayFixture(beforeScene: () =>
        {
            var services = Engine.Current.State<OnlineServices>();
            // Without a reachable callback the network counts as up; a test passes its own to play
            // an outage.
            services.http = new HttpClientService(_client, Engine.Current.MainThread, reachable ?? (() => true));
            services.auth = auth;
            services.scoreServiceUrl = stub.url;
        });
    }

    public StubServer stub { get; }
    public GameplayFixture game { get; }

    public StubOnline Settle(double seconds = 0.1)
    {
        game.StepSeconds(seconds);
        Assert.True(game.host.StepWhileBusy());
        return this;
    }

    public void Dispose()
    {
        // The game closes first, while the stub and the client it may still be calling exist.
        game.Dispose();
        stub.Dispose();
        _client.Dispose();
    }
}

/// <summary>An account service that is always signed in with one token.</summary>
internal sealed class FixedTokenAuth(string token) : IAuthService
{
    public AuthUser? currentUser => new("u1", "", "", true);
    /// <summary>
    /// Both sign-ins answer at once with a fault, so a test that reaches them sees a failure
    /// instead of waiting for a callback.
    /// </summary>
    public void SignInAnonymously(Action<AuthResult> done) => done(AuthResult.Fault("not in this test"));
    public void SignInWithGoogle(string idToken, string nonce, Action<AuthResult> done) => done(AuthResult.Fault("not in this test"));
    public void SignOut() { }
    public void GetAccessToken(Action<string?> done) => done(token);
    public Task<string?> GetAccessTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default) => Task.FromResult<string?>(token);
}
