/*
 * Tests the account API over HTTP: sign-up, login, guests, display names, refresh tokens, logout
 * and deletion. Each test starts a host of its own on the given backend and talks to it as a
 * client would, so no accounts carry over between tests. Expiry and grace periods are reached by
 * advancing the host's clock instead of waiting. Where a reply cannot show what was left behind, a
 * test looks into the account store or the mail outbox directly. The two sealed classes at the end
 * run the whole set once per database.
 */
using System.Net;
using System.Net.Http.Json;
using Melodune.Server.Accounts;
using Melodune.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests;

/// <summary>
/// The class is abstract, so the test runner does not run it by itself; the tests are inherited by
/// the subclasses, which supply the backend. A test added here therefore has to hold on both
/// databases.
/// </summary>
public abstract class AccountTests(Backend backend)
{
    [Fact]
    public async Task Register_login_and_me_describe_one_account()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        // The address is sent with capitals and a trailing space on purpose. The login below uses
        // the plain lower-case form and must reach the same user, so the server has to normalise
        // addresses before it stores or compares them.
        var registered = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/register", new { email = "Ann@Example.com ", password = "secret-1", displayName = "Ann" }));
        Assert.False(registered.GetProperty("emailVerified").GetBoolean());
        // The lifetime is in seconds: 3600 is one hour, which is why moving the clock by 61
        // minutes elsewhere in these tests outlives an access token.
        Assert.Equal(3600, registered.GetProperty("expiresIn").GetInt32());

        var login = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" }));
        Assert.Equal(registered.GetProperty("userId").GetString(), login.GetProperty("userId").GetString());
        Assert.Equal("Ann", login.GetProperty("displayName").GetString());
        Assert.Equal("ann@example.com", login.GetProperty("email").GetString());
        Assert.False(login.GetProperty("emailVerified").GetBoolean());

        var token = login.GetProperty("idToken").GetString()!;
        // The spaces around the new name must be trimmed, since the account is expected to report
        // it as Annie.
        Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(client, HttpMethod.Patch, "/v1/auth/me", new { displayName = "  Annie " }, token)).StatusCode);
        var me = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: token));
        Assert.Equal("Annie", me.GetProperty("displayName").GetString());
        Assert.Equal("ann@example.com", me.GetProperty("email").GetString());
        Assert.False(me.GetProperty("anonymous").GetBoolean());
        Assert.False(me.GetProperty("emailVerified").GetBoolean());
    }

    [Fact]
    public async Task A_guest_is_an_anonymous_account_without_address()
    {
        await using var host = await TestHost.StartAsync(backend);
        var guest = await Api.AnonymousAsync(host.Client);
        var me = await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Get, "/v1/auth/me", token: guest.IdToken));
        Assert.Equal(guest.UserId, me.GetProperty("userId").GetString());
        Assert.True(me.GetProperty("anonymous").GetBoolean());
        // The email property must be missing from the reply altogether; a property holding null
        // would fail here.
        Assert.False(me.TryGetProperty("email", out _));
        // A second guest sign-in without any token creates another account instead of returning
        // the first one.
        Assert.NotEqual(guest.UserId, (await Api.AnonymousAsync(host.Client)).UserId);
    }

    /// <summary>
    /// Each row gives the endpoint, address, password, expected status and expected error code. A
    /// blank address counts as a missing one (37), while a malformed one gets 11. The upper-case
    /// TAKEN row shows that the check for duplicates ignores case. At login an unknown address (14)
    /// and a wrong password (12) are told apart, and Secret-1 differs from the real password only
    /// in the case of its first letter.
    /// </summary>
    public static TheoryData<string, string?, string?, HttpStatusCode, int> Failures => new()
    {
        { "register", null, "secret-1", HttpStatusCode.BadRequest, 37 },
        { "register", "  ", "secret-1", HttpStatusCode.BadRequest, 37 },
        { "register", "new@example.com", null, HttpStatusCode.BadRequest, 38 },
        { "register", "new@example.com", "", HttpStatusCode.BadRequest, 38 },
        { "register", "not-an-address", "secret-1", HttpStatusCode.BadRequest, 11 },
        { "register", "two@@example.com", "secret-1", HttpStatusCode.BadRequest, 11 },
        { "register", "a.@example.com", "secret-1", HttpStatusCode.BadRequest, 11 },
        { "register", ".a@example.com", "secret-1", HttpStatusCode.BadRequest, 11 },
        { "register", "a..b@example.com", "secret-1", HttpStatusCode.BadRequest, 11 },
        { "register", "new@example.com", "12345", HttpStatusCode.BadRequest, 23 },
        { "register", "taken@example.com", "other-pass", HttpStatusCode.Conflict, 8 },
        { "register", "TAKEN@example.com", "other-pass", HttpStatusCode.Conflict, 8 },
        { "login", null, "secret-1", HttpStatusCode.BadRequest, 37 },
        { "login", "taken@example.com", "", HttpStatusCode.BadRequest, 38 },
        { "login", "nobody", "secret-1", HttpStatusCode.BadRequest, 11 },
        { "login", "nobody@example.com", "secret-1", HttpStatusCode.BadRequest, 14 },
        { "login", "taken@example.com", "Secret-1", HttpStatusCode.BadRequest, 12 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_sign_ups_and_sign_ins_carry_the_published_codes(string call, string? email, string? password, HttpStatusCode status, int code)
    {
        await using var host = await TestHost.StartAsync(backend);
        // Registered before every row, so that the conflict rows have something to collide with
        // and the wrong-password row has a real account to fail against.
        await Api.RegisterAsync(host.Client, "taken@example.com", "secret-1");
        await Api.AssertError(await host.Client.PostAsJsonAsync($"/v1/auth/{call}", new { email, password, displayName = "X" }), status, code);
    }

    // The mail library refuses this address: it must be refused before an account holds it, or the address
    // stays taken by an account that can never be verified.
    [Fact]
    public async Task An_address_the_mail_sender_cannot_take_leaves_no_account_behind()
    {
        await using var host = await TestHost.StartAsync(backend);
        await Api.AssertError(await host.Client.PostAsJsonAsync("/v1/auth/register", new { email = "a.@example.com", password = "secret-1", displayName = "A" }), HttpStatusCode.BadRequest, 11);
        // The store is asked directly because the error reply alone would look the same if a row
        // had been written before the refusal.
        Assert.Null(await host.Services.GetRequiredService<AccountStore>().FindByEmailAsync("a.@example.com"));
        await Api.AssertError(await host.Client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "a.@example.com" }), HttpStatusCode.BadRequest, 11);
        // Neither the refused sign-up nor the refused reset may have put a mail in the outbox.
        Assert.Empty(Outbox.Mails(host));
    }

    public static TheoryData<string, string> BadNames => new()
    {
        { "nul", @"Ann\u0000" },
        { "bell", @"Ann\u0007" },
        { "line break", @"Ann\r\nAdmin" },
        { "escape", @"\u001b[31mAnn" },
        { "tab", @"A\tnn" },
        { "delete", @"Ann\u007f" },
        { "C1 control", @"An\u0085n" },
        { "bidi override", @"\u202eennA" },
        { "bidi isolate", @"Ann\u2066x" },
        { "zero width space", @"A\u200bnn" },
        { "zero width joiner", @"A\u200dnn" },
        { "byte order mark", @"\ufeffAnn" },
        { "combining run", "A" + string.Concat(Enumerable.Repeat(@"\u0301", 60)) },
        { "lone surrogate", @"Ann\ud800" },
    };

    /// <summary>
    /// Covers the four calls through which a name can be set: the game's rename, the account patch,
    /// registration and a write to the user's document. A name rule enforced in only some of them
    /// would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadNames))]
    public async Task Display_names_with_control_bidi_or_invisible_characters_are_refused_everywhere(string kind, string escaped)
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var guest = await Players.JoinAsync(client, "Ann");
        // The JSON string is put together by hand, because a serializer would escape the
        // backslashes again and the server would receive harmless text.
        var name = "\"" + escaped + "\"";
        var calls = new[]
        {
            await Api.SendAsync(client, HttpMethod.Post, "/api/user/update-name", $$"""{"name":{{name}},"userId":"{{guest.UserId}}"}""", guest.IdToken),
            await Api.SendAsync(client, HttpMethod.Patch, "/v1/auth/me", $$"""{"displayName":{{name}}}""", guest.IdToken),
            await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/register", $$"""{"email":"new@example.com","password":"secret-1","displayName":{{name}}}"""),
            await Api.SendAsync(client, HttpMethod.Patch, $"/v1/documents/users/{guest.UserId}", $$"""{"name":{{name}}}""", guest.IdToken),
        };
        foreach (var reply in calls)
            await Api.AssertError(reply, HttpStatusCode.BadRequest);
        // The refusals must also have changed nothing: the guest keeps the old name, and the
        // refused registration leaves no account.
        Assert.Equal("Ann", (await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: guest.IdToken))).GetProperty("displayName").GetString());
        Assert.Null(await host.Services.GetRequiredService<AccountStore>().FindByEmailAsync("new@example.com"));
        // The kind is there to label the row in the test results; this check merely uses the
        // parameter.
        Assert.NotEmpty(kind);
    }

    /// <summary>
    /// The counterpart to the refused names: combining marks and the zero width joiner are allowed
    /// where real writing uses them. The joiner between two emoji passes here, while the same
    /// character between Latin letters is refused.
    /// </summary>
    [Theory]
    [InlineData("Zoë")]
    [InlineData("Zoe\u0308")]
    [InlineData("Tiê\u0301n")]
    [InlineData("李小龙")]
    [InlineData("Ann 🎵")]
    [InlineData("👩\u200d🎤")]
    [InlineData("مريم")]
    public async Task Names_in_any_script_stay_as_written(string escaped)
    {
        await using var host = await TestHost.StartAsync(backend);
        var guest = await Api.AnonymousAsync(host.Client);
        // Unlike in the refused names, the escapes here are resolved by the C# compiler, so the
        // text already holds the real characters and decoding it gives back the same name.
        var expected = System.Text.Json.JsonSerializer.Deserialize<string>("\"" + escaped + "\"");
        var renamed = await Api.OkJson(await Api.SendAsync(host.Client, HttpMethod.Patch, "/v1/auth/me", $$"""{"displayName":"{{escaped}}"}""", guest.IdToken));
        // The comparison is ordinal, so an e followed by a combining diaeresis must not come back
        // as the single character ë. The server may not normalise what it stores.
        Assert.Equal(expected, renamed.GetProperty("displayName").GetString());
    }

    // The game keeps such a session only in memory to send the verification mail; the server must not keep it
    // good for the refresh token's whole life.
    [Fact]
    public async Task The_session_of_a_login_that_stops_at_verification_ends_with_its_access_token()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        await Api.RegisterAsync(client, "ann@example.com");
        var unverified = await Api.LoginAsync(client, "ann@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/send-verification", token: unverified.IdToken)).StatusCode);
        // One second past the access token's lifetime is enough: the refresh token of an
        // unverified login must stop working together with it.
        host.Clock.Advance(Melodune.Server.Accounts.Tokens.AccessLifetime + TimeSpan.FromSeconds(1));
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = unverified.RefreshToken }), HttpStatusCode.Unauthorized);

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(Outbox.LastLink(host, "ann@example.com", "verify"))).StatusCode);
        // The same wait after a login to the verified account must leave the refresh token usable,
        // which shows that verification, not the elapsed time alone, makes the difference.
        var verified = await Api.LoginAsync(client, "ann@example.com");
        host.Clock.Advance(Melodune.Server.Accounts.Tokens.AccessLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = verified.RefreshToken })).StatusCode);
    }

    [Fact]
    public async Task Bodies_that_are_not_the_expected_json_are_refused()
    {
        await using var host = await TestHost.StartAsync(backend);
        // The body breaks off after the colon, so it cannot be parsed at all. Each endpoint has to
        // answer 400 instead of failing with a server error.
        foreach (var path in new[] { "/v1/auth/register", "/v1/auth/login", "/v1/auth/google", "/v1/auth/refresh", "/v1/auth/send-reset" })
            await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Post, path, "{\"email\": "), HttpStatusCode.BadRequest);
        // This body is valid JSON with the wrong types, a number and a boolean where strings
        // belong, and it must be refused in the same way.
        await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Post, "/v1/auth/login", "{\"email\": 5, \"password\": true}"), HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task Calls_without_a_valid_token_get_401()
    {
        await using var host = await TestHost.StartAsync(backend);
        var guest = await Api.AnonymousAsync(host.Client);
        var parts = guest.IdToken.Split('.');
        // The first two parts stay intact and only the last, the signature, is reversed. The token
        // still names a real user, so it can be refused only by checking the signature.
        var tampered = parts[0] + "." + parts[1] + "." + new string(parts[2].Reverse().ToArray());
        foreach (var token in new string?[] { null, "not-a-token", tampered })
        {
            await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Get, "/v1/auth/me", token: token), HttpStatusCode.Unauthorized);
            await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Get, $"/v1/documents/users/{guest.UserId}", token: token), HttpStatusCode.Unauthorized);
        }
        // The untouched token is refused too once its 60 minutes are over.
        host.Clock.Advance(TimeSpan.FromMinutes(61));
        await Api.AssertError(await Api.SendAsync(host.Client, HttpMethod.Get, "/v1/auth/me", token: guest.IdToken), HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Refresh_tokens_rotate_and_a_reused_one_ends_the_whole_chain()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var first = await Api.AnonymousAsync(client);
        var second = await Refresh(client, first.RefreshToken);
        Assert.Equal(first.UserId, second.GetProperty("userId").GetString());
        // Using the second token as well takes the first out of the grace period, which covers
        // just the token replaced last. After a single refresh the replay below would still be
        // accepted, as no time has passed.
        var third = await Refresh(client, second.GetProperty("refreshToken").GetString()!);
        var latestAccess = third.GetProperty("idToken").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: latestAccess)).StatusCode);

        // the first token again: someone kept a copy
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = first.RefreshToken }), HttpStatusCode.Unauthorized);
        // The newest refresh token has never been used, yet it is refused, because the replay
        // ended the chain it belongs to.
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = third.GetProperty("refreshToken").GetString() }), HttpStatusCode.Unauthorized);
        // The access token worked a moment ago and the clock has not moved, so this refusal comes
        // from the ended session and not from expiry.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: latestAccess), HttpStatusCode.Unauthorized);

        // another sign-in of the same account is a chain of its own and goes on
        var other = await Api.AnonymousAsync(client);
        await Refresh(client, other.RefreshToken);
        // A token that the server never issued gets the same 401 as a replayed one.
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = "made-up" }), HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Each row gives the configured grace in seconds, the time that passes before the replay, and
    /// whether the replay is accepted. Without a setting, 59 seconds pass and 60 do not, so the
    /// default is 60 and its end is exclusive. A grace of 0 switches the tolerance off: even an
    /// immediate replay counts as reuse.
    /// </summary>
    public static TheoryData<string?, int, bool> Graces => new()
    {
        { null, 0, true },
        { null, 59, true },
        { null, 60, false },
        { "600", 599, true },
        { "0", 0, false },
    };

    [Theory]
    [MemberData(nameof(Graces))]
    public async Task The_token_replaced_last_gets_the_same_successor_again_within_the_grace_and_is_reuse_after_it(string? grace, int seconds, bool accepted)
    {
        await using var host = await TestHost.StartAsync(backend, new Dictionary<string, string?> { ["Auth:RefreshGraceSeconds"] = grace });
        var client = host.Client;
        var first = await Api.AnonymousAsync(client);
        var second = (await Refresh(client, first.RefreshToken)).GetProperty("refreshToken").GetString()!;
        host.Clock.Advance(TimeSpan.FromSeconds(seconds));

        var again = await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = first.RefreshToken });
        if (!accepted)
        {
            await Api.AssertError(again, HttpStatusCode.Unauthorized);
            // A replay after the grace costs the successor too, although it was never used: the
            // whole session is over.
            await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = second }), HttpStatusCode.Unauthorized);
            return;
        }
        var reply = await Api.OkJson(again);
        Assert.Equal(first.UserId, reply.GetProperty("userId").GetString());
        // The replay must return the refresh token already handed out, not a fresh one, so a
        // client that lost the first reply still continues the same chain.
        Assert.Equal(second, reply.GetProperty("refreshToken").GetString());
        Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: reply.GetProperty("idToken").GetString())).StatusCode);

        // The successor goes on as usual; once it is used, the first token is an old copy and ends the session.
        var third = await Refresh(client, second);
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = first.RefreshToken }), HttpStatusCode.Unauthorized);
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = third.GetProperty("refreshToken").GetString() }), HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Parallel_refreshes_with_one_token_all_get_the_same_successor()
    {
        await using var host = await TestHost.StartAsync(backend);
        var guest = await Api.AnonymousAsync(host.Client);
        var clients = Enumerable.Range(0, 8).Select(_ => host.Client).ToList();
        // All eight requests are started before any reply is awaited, so they can overlap on the
        // server and compete to replace the same token.
        var replies = await Task.WhenAll(clients.Select(c => c.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = guest.RefreshToken })));
        var tokens = new HashSet<string>();
        foreach (var r in replies)
            tokens.Add((await Api.OkJson(r)).GetProperty("refreshToken").GetString()!);
        // The set drops duplicates, so a single entry means that all eight replies carried the
        // same token. Two competing rotations would leave two entries.
        var successor = Assert.Single(tokens);
        // The successor must still work, which shows that none of the parallel calls was taken for
        // reuse and ended the session.
        await Refresh(host.Client, successor);
    }

    [Fact]
    public async Task Logout_ends_the_session_of_its_token_only()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        await Api.RegisterAsync(client, "ann@example.com");
        // Two logins to one account give two separate sessions, each with its own pair of tokens.
        var phone = await Api.LoginAsync(client, "ann@example.com");
        var desk = await Api.LoginAsync(client, "ann@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/logout", token: phone.IdToken)).StatusCode);
        // The access token has not expired, so the server has to notice the ended session itself
        // and cannot rely on the token's lifetime.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: phone.IdToken), HttpStatusCode.Unauthorized);
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = phone.RefreshToken }), HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: desk.IdToken)).StatusCode);
    }

    [Fact]
    public async Task Deleting_an_account_removes_its_document_tokens_and_scores()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var ann = await Api.RegisterAsync(client, "ann@example.com", name: "Ann");
        var bob = await Api.AnonymousAsync(client);
        var track = Tracks.First;
        // Ann's 900 puts her ahead of Bob's 500 on the same track and mode, so Bob would be second
        // for as long as her score remained.
        foreach (var (who, score) in new[] { (ann, 900), (bob, 500) })
        {
            Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress",
                new { userId = who.UserId, trackId = track, musicMode = "Legend", score }, who.IdToken)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Patch, $"/v1/documents/users/{ann.UserId}", new { coins = 25 }, ann.IdToken)).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Delete, "/v1/auth/me", token: ann.IdToken)).StatusCode);

        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: ann.IdToken), HttpStatusCode.Unauthorized);
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = ann.RefreshToken }), HttpStatusCode.Unauthorized);
        // Code 14 is also what an address that was never registered gets, so nothing of the login
        // is left.
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" }), HttpStatusCode.BadRequest, 14);
        // the game deletes the document right after the account: that still succeeds, and nothing is left
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Delete, $"/v1/documents/users/{ann.UserId}", token: ann.IdToken)).StatusCode);
        // A write with the old token must be refused, or it would bring back the document of an
        // account that no longer exists.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Patch, $"/v1/documents/users/{ann.UserId}", new { coins = 1 }, ann.IdToken), HttpStatusCode.Unauthorized);

        var board = await Api.OkJson(await client.GetAsync($"/api/music/leaderboard?trackId={track}&userId={bob.UserId}"));
        var legend = board.GetProperty("data").GetProperty("legendLeaderboard");
        // With Ann's score gone the board has one entry, and Bob has moved up from rank 2 to rank
        // 1.
        Assert.Equal(1, legend.GetProperty("leaderboard").GetArrayLength());
        Assert.Equal(1, legend.GetProperty("rank").GetProperty("rankNo").GetInt32());
        // a new account may take the address again
        await Api.RegisterAsync(client, "ann@example.com");
    }

    /// <summary>
    /// For refreshes that are expected to succeed; tests that expect a refusal post to the endpoint
    /// themselves so that they can check the error reply.
    /// </summary>
    private static async Task<System.Text.Json.JsonElement> Refresh(HttpClient client, string refreshToken) =>
        await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken }));
}

public sealed class AccountTestsOnSqlite() : AccountTests(Backend.Sqlite);

/// <summary>
/// The trait lets a test run select or leave out these tests with a filter, for example where no
/// Postgres server is available.
/// </summary>
[Trait("Backend", "Postgres")]
public sealed class AccountTestsOnPostgres() : AccountTests(Backend.Postgres);
