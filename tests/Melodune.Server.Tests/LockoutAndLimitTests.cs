/*
 * Checks the two brakes on password guessing: the lockout of an account after five wrong
 * passwords, and the limit on requests per minute from one client address. The cases move
 * host.Clock instead of waiting, so a lock or a limit ends exactly when the test says. The
 * parallel case gives each guess its own address, which leaves the lockout alone to stop it. The
 * two sealed classes run everything on SQLite and on Postgres.
 */
using System.Net;
using System.Net.Http.Json;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

public abstract class LockoutAndLimitTests(Backend backend)
{
    [Fact]
    public async Task Five_wrong_passwords_lock_the_account_for_five_minutes()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        await Api.RegisterAsync(client, "ann@example.com", "secret-1");
        // The fifth failure is still answered as a wrong password; the lock shows from the next
        // request on.
        for (var i = 0; i < 5; i++)
            await Api.AssertError(await Login(client, "wrong-one"), HttpStatusCode.BadRequest, 12);

        // Even the right password is refused now, so a reply during the lock does not tell whether
        // a guess was correct.
        var locked = await Login(client, "secret-1");
        await Api.AssertError(locked, HttpStatusCode.TooManyRequests);
        Assert.Equal(TimeSpan.FromMinutes(5), locked.Headers.RetryAfter?.Delta);

        host.Clock.Advance(TimeSpan.FromMinutes(4));
        await Api.AssertError(await Login(client, "secret-1"), HttpStatusCode.TooManyRequests);
        // Exactly five minutes after the lock began. The attempts refused at 0 and 4 minutes must
        // not have extended it.
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await Login(client, "secret-1")).StatusCode);

        // a success clears the count: four more failures do not lock
        for (var i = 0; i < 4; i++)
            await Api.AssertError(await Login(client, "wrong-one"), HttpStatusCode.BadRequest, 12);
        Assert.Equal(HttpStatusCode.OK, (await Login(client, "secret-1")).StatusCode);
    }

    // Sixty guesses at once, each from an address of its own so that no per-address limit stops them: only the
    // lockout stands between them and the password, window after window.
    [Fact]
    public async Task Parallel_guesses_from_many_addresses_get_at_most_five_passwords_checked_per_lockout_window()
    {
        await using var host = await TestHost.StartAsync(backend, new Dictionary<string, string?> { ["RateLimit:SignInPerMinute"] = "20" });
        await Api.RegisterAsync(host.Client, "ann@example.com", "secret-1");
        for (var window = 0; window < 3; window++)
        {
            var replies = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => Api.PostFromAsync(host.Server, IPAddress.Parse($"10.{window}.0.{i + 1}"), "/v1/auth/login",
                $$"""{"email":"ann@example.com","password":"guess-{{window}}-{{i}}"}""")));
            // A 400 with code 12 means that the password was really compared; a request stopped by
            // the lock gets 429 instead.
            var checkedWrong = replies.Count(r => r.Status == HttpStatusCode.BadRequest && r.Body.GetProperty("code").GetInt32() == 12);
            Assert.True(checkedWrong == 5, $"window {window}: {checkedWrong} wrong passwords checked");
            // 60 guesses less the 5 checked: with this, no reply can have any other status.
            Assert.Equal(55, replies.Count(r => r.Status == HttpStatusCode.TooManyRequests));
            await Api.AssertError(await Login(host.Client, "secret-1"), HttpStatusCode.TooManyRequests);
            // Ends the lock, and the next round must again allow five checks and no more.
            host.Clock.Advance(TimeSpan.FromMinutes(5));
        }
        Assert.Equal(HttpStatusCode.OK, (await Login(host.Client, "secret-1")).StatusCode);
    }

    [Fact]
    public async Task Sign_in_registration_and_mail_are_limited_per_client_address()
    {
        await using var host = await TestHost.StartAsync(backend, new Dictionary<string, string?> { ["RateLimit:SignInPerMinute"] = "3" });
        var client = host.Client;
        // These requests need not succeed, since failed ones count too. Each path starts with its
        // three tries intact although the one before it is used up, so the three are counted
        // apart.
        var calls = new (string Path, object Body)[]
        {
            ("/v1/auth/login", new { email = "nobody@example.com", password = "secret-1" }),
            ("/v1/auth/register", new { email = "", password = "" }),
            ("/v1/auth/send-reset", new { email = "nobody@example.com" }),
        };
        foreach (var (path, body) in calls)
        {
            for (var i = 0; i < 3; i++)
                Assert.NotEqual(HttpStatusCode.TooManyRequests, (await client.PostAsJsonAsync(path, body)).StatusCode);
            var refused = await client.PostAsJsonAsync(path, body);
            await Api.AssertError(refused, HttpStatusCode.TooManyRequests);
            Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        }
        // the guest sign-in counts with the other sign-ins
        await Api.AssertError(await client.PostAsync("/v1/auth/anonymous", null), HttpStatusCode.TooManyRequests);

        host.Clock.Advance(TimeSpan.FromMinutes(1));
        // Code 14 is the login's own answer for an address without an account, so the request got
        // past the limit again.
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/login", calls[0].Body), HttpStatusCode.BadRequest, 14);
    }

    /// <summary>
    /// Returns the raw response, since the callers check the status, the error code and the
    /// Retry-After header.
    /// </summary>
    private static Task<HttpResponseMessage> Login(HttpClient client, string password) =>
        client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password });
}

public sealed class LockoutAndLimitTestsOnSqlite() : LockoutAndLimitTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class LockoutAndLimitTestsOnPostgres() : LockoutAndLimitTests(Backend.Postgres);
