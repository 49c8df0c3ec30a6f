/*
 * Checks sign-in with a Google identity token over HTTP, from the posted token to the account, the
 * sessions and the stored data behind it. The abstract class holds the cases and takes the
 * backend; the two sealed classes at the end run them on SQLite and on Postgres. A case starts its
 * own host, has host.Google make tokens dated by host.Clock, posts them to /v1/auth/google and
 * judges the reply. The userId in the reply tells which account was reached, and its idToken is
 * the bearer token for the calls that follow.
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
        var first = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google", new { idToken = token, nonce = FakeGoogle.RawNonce }));
        Assert.Equal("Ann G", first.GetProperty("displayName").GetString());
        Assert.Equal("ann@gmail.test", first.GetProperty("email").GetString());
        Assert.True(first.GetProperty("emailVerified").GetBoolean());

        // Of the values passed above, only the subject g-1 is passed again, so the equal userId
        // shows that a returning Google user is led back to the same account.
        var again = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google", new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-1"), nonce = FakeGoogle.RawNonce }));
        Assert.Equal(first.GetProperty("userId").GetString(), again.GetProperty("userId").GetString());
        var me = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: again.GetProperty("idToken").GetString()));
        Assert.False(me.GetProperty("anonymous").GetBoolean());
    }

    [Fact]
    public async Task A_google_user_with_a_verified_address_reaches_the_verified_email_account_of_that_address_with_its_password()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var ann = await Api.RegisterAsync(client, "ann@gmail.test");
        // Opening the mailed link is what makes the address verified. Without this step the
        // account would fall under the next case, where the password is dropped.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(Outbox.LastLink(host, "ann@gmail.test", "verify"))).StatusCode);
        var viaGoogle = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google", new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-2", "Ann@gmail.test"), nonce = FakeGoogle.RawNonce }));
        Assert.Equal(ann.UserId, viaGoogle.GetProperty("userId").GetString());
        // the owner's own password and sessions go on
        await Api.LoginAsync(client, "ann@gmail.test");
        // This token was issued at registration, before the Google sign-in, and must outlive it.
        Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: ann.IdToken)).StatusCode);

        // An address that Google does not vouch for must not open Ann's account. The new subject
        // g-3 gets an account of its own, and the address is left out of the reply altogether.
        var unverified = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google",
            new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-3", "ann@gmail.test", emailVerified: false), nonce = FakeGoogle.RawNonce }));
        Assert.NotEqual(ann.UserId, unverified.GetProperty("userId").GetString());
        Assert.False(unverified.TryGetProperty("email", out _));
    }

    // Someone registered the address first and never verified it: whoever knew that password must not share the
    // account of the address's owner.
    [Fact]
    public async Task A_google_sign_in_on_an_address_registered_but_never_verified_drops_that_password_and_its_sessions()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        // Two sessions are opened, one by registration and one by login, since the loop below must
        // find both of them ended.
        var squatter = await Api.RegisterAsync(client, "victim@gmail.test", "squatter-1");
        var squatterAgain = await Api.LoginAsync(client, "victim@gmail.test", "squatter-1");
        var victim = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/google", new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-9", "victim@gmail.test"), nonce = FakeGoogle.RawNonce }));
        var victimToken = victim.GetProperty("idToken").GetString()!;
        var victimId = victim.GetProperty("userId").GetString()!;
        // Written with the new token, so that the last assertion can show the owner's data
        // unchanged after the attempts with the old credentials.
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Patch, $"/v1/documents/users/{victimId}", new { diamonds = 40 }, victimToken)).StatusCode);

        // Code 12 is also what a plain wrong password gets in LockoutAndLimitTests.
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/login", new { email = "victim@gmail.test", password = "squatter-1" }), HttpStatusCode.BadRequest, 12);
        foreach (var old in new[] { squatter, squatterAgain })
        {
            // The clock has not moved since these tokens were issued, so expiry cannot explain the
            // 401: the sessions themselves must have ended.
            await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, $"/v1/documents/users/{victimId}", token: old.IdToken), HttpStatusCode.Unauthorized);
            await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = old.RefreshToken }), HttpStatusCode.Unauthorized);
        }
        var me = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: victimToken));
        Assert.True(me.GetProperty("emailVerified").GetBoolean());
        Assert.Equal(40, (await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, $"/v1/documents/users/{victimId}", token: victimToken))).GetProperty("diamonds").GetInt32());
    }

    public static TheoryData<string> BadTokens => new()
    {
        "wrong key", "other audience", "expired", "other issuer", "not a token", "other nonce", "no nonce sent", "no nonce in the token", "digest sent as nonce",
    };

    /// <summary>
    /// Each name selects an arm in one or both of the switches below. A name matched by neither
    /// gives a valid token with the right nonce, so a misspelt row fails the test instead of
    /// passing unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task Identity_tokens_that_fail_a_check_are_refused(string fault)
    {
        await using var host = await TestHost.StartAsync(backend);
        var now = host.Clock.GetUtcNow();
        // Each arm spoils one thing and leaves the rest valid, so a refusal points at that one
        // check. The faults that concern only the nonce sent take the last arm and are made in the
        // body.
        var token = fault switch
        {
            "wrong key" => host.Google.Token(now, "g-1", key: FakeGoogle.NewKey("published")),
            "other audience" => host.Google.Token(now, "g-1", audience: "999999999999-otherclient.apps.googleusercontent.com"),
            "expired" => host.Google.Token(now.AddHours(-2), "g-1"),
            "other issuer" => host.Google.Token(now, "g-1", issuer: "https://issuer.test.invalid"),
            "no nonce in the token" => host.Google.Token(now, "g-1", nonce: null),
            "not a token" => "eyJhbGciOiJub25lIn0.eyJzdWIiOiJnLTEifQ.",
            _ => host.Google.Token(now, "g-1"),
        };
        // Typed as object because the arms are anonymous types of different shapes; the serializer
        // writes the properties of the runtime type, so "no nonce sent" has no nonce property at
        // all.
        object body = fault switch
        {
            "other nonce" => new { idToken = token, nonce = "another-nonce-of-32-characters-x" },
            "no nonce sent" => new { idToken = token },
            "digest sent as nonce" => new { idToken = token, nonce = FakeGoogle.Digest(FakeGoogle.RawNonce) },
            _ => new { idToken = token, nonce = FakeGoogle.RawNonce },
        };
        await Api.AssertError(await host.Client.PostAsJsonAsync("/v1/auth/google", body), HttpStatusCode.Unauthorized);
    }
}

public sealed class GoogleSignInTestsOnSqlite() : GoogleSignInTests(Backend.Sqlite);

/// <summary>
/// The trait lets a run leave out the cases that need Postgres, for example with the filter
/// Backend!=Postgres.
/// </summary>
[Trait("Backend", "Postgres")]
public sealed class GoogleSignInTestsOnPostgres() : GoogleSignInTests(Backend.Postgres);
