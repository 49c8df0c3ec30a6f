/*
 * Checks the Google sign-in endpoint against tokens made by the test host's fake Google, so no
 * outside service is called. The abstract class holds the tests and takes the storage backend as a
 * constructor argument, and two sealed subclasses run them on SQLite and on Postgres. Each test
 * starts its own host and takes token times from that host's clock rather than from the real one.
 * Together they fix which account a token leads to and which tokens are turned away.
 */
using System.Net;
using System.Net.Http.Json;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

public abstract class GoogleSignInTests(Backend backend)
{
    [Fact]
    public async Task A_valid_identity_token_signs_in_one_account_per_google_user()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var token = host.Google.Token(host.Clock.GetUtcNow(), "g-1", "ann@gmail.test", name: "Ann G");
        var first = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google", new { idToken = token }));
        Assert.Equal("Ann G", first.GetProperty("displayName").GetString());
        Assert.Equal("ann@gmail.test", first.GetProperty("email").GetString());
        Assert.True(first.GetProperty("emailVerified").GetBoolean());

        // The second token has the same subject but is given no address or name, so the match has
        // to come from the subject alone.
        var again = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google", new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-1") }));
        Assert.Equal(first.GetProperty("userId").GetString(), again.GetProperty("userId").GetString());
        var me = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: again.GetProperty("idToken").GetString()));
        Assert.False(me.GetProperty("anonymous").GetBoolean());
    }

    [Fact]
    public async Task A_google_user_with_a_verified_address_reaches_the_email_account_of_that_address()
    {
        await using var host = await TestHost.StartAsync(backend);
        var ann = await Api.RegisterAsync(host.Client, "ann@gmail.test");
        // Subject g-2 is new to the server, so only the address can lead to Ann's account. The
        // capital A shows that letter case does not matter in that match.
        var viaGoogle = await Api.OkJson(await host.Client.PostAsJsonAsync("/v1/auth/google", new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-2", "Ann@gmail.test") }));
        Assert.Equal(ann.UserId, viaGoogle.GetProperty("userId").GetString());

        // With an unverified address the same mailbox name must not open Ann's account. The caller
        // gets a separate account, and the answer leaves out the email property altogether.
        var unverified = await Api.OkJson(await host.Client.PostAsJsonAsync("/v1/auth/google",
            new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-3", "ann@gmail.test", emailVerified: false) }));
        Assert.NotEqual(ann.UserId, unverified.GetProperty("userId").GetString());
        Assert.False(unverified.TryGetProperty("email", out _));
    }

    /// <summary>
    /// These names select an arm of the switch in the test below. A new name without its own arm
    /// would fall to the default and silently repeat the malformed-token case.
    /// </summary>
    public static TheoryData<string> BadTokens => new() { "wrong key", "other audience", "expired", "other issuer", "not a token" };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task Identity_tokens_that_fail_a_check_are_refused(string fault)
    {
        await using var host = await TestHost.StartAsync(backend);
        var now = host.Clock.GetUtcNow();
        // The first four arms differ from an accepted token in one respect each, so a refusal
        // points to that one check. The expired token is made as of two hours before the host's
        // clock.
        var token = fault switch
        {
            "wrong key" => host.Google.Token(now, "g-1", key: FakeGoogle.NewKey("published")),
            "other audience" => host.Google.Token(now, "g-1", audience: "999999999999-otherclient.apps.googleusercontent.com"),
            "expired" => host.Google.Token(now.AddHours(-2), "g-1"),
            "other issuer" => host.Google.Token(now, "g-1", issuer: "https://issuer.test.invalid"),
            _ => "eyJhbGciOiJub25lIn0.eyJzdWIiOiJnLTEifQ.",
        };
        await Api.AssertError(await host.Client.PostAsJsonAsync("/v1/auth/google", new { idToken = token }), HttpStatusCode.Unauthorized);
    }
}

public sealed class GoogleSignInTestsOnSqlite() : GoogleSignInTests(Backend.Sqlite);

/// <summary>
/// The trait lets a test run include or leave out the Postgres tests by filter.
/// </summary>
[Trait("Backend", "Postgres")]
public sealed class GoogleSignInTestsOnPostgres() : GoogleSignInTests(Backend.Postgres);
