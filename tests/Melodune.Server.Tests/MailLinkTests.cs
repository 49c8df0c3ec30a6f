/*
 * Tests the links that the server mails for verifying an address and for resetting a password,
 * through the same HTTP requests a browser or the game would send. A typical test registers an
 * account, asks for a mail, takes the newest link from the outbox and then opens it or posts the
 * reset form. Time is moved by hand on the host's clock, which decides expiry and when another
 * mail may go out. Reset mails are sent after the reply, so a test awaits MailsSentAsync before it
 * reads the outbox. The sealed subclasses at the end run every test on SQLite and on Postgres.
 */
using System.Net;
using System.Net.Sockets;
using Melodune.Server.Accounts;
using Microsoft.Extensions.DependencyInjection;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Melodune.Server.Mail;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

public abstract partial class MailLinkTests(Backend backend)
{
    [Fact]
    public async Task The_link_of_the_registration_mail_verifies_the_address_once()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var ann = await Api.RegisterAsync(client, "ann@example.com", name: "Ann");
        var link = Outbox.LastLink(host, "ann@example.com", "verify");

        // Opening the link is enough to verify the address; no form follows, unlike the reset
        // link.
        var page = await client.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("confirmed", await page.Content.ReadAsStringAsync());
        Assert.Equal("no-store", page.Headers.CacheControl?.ToString());
        // The id token dates from before the verification, so this answer has to reflect the
        // account's present state and not what held when the token was issued.
        var me = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: ann.IdToken));
        Assert.True(me.GetProperty("emailVerified").GetBoolean());
        Assert.True((await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" })))
            .GetProperty("emailVerified").GetBoolean());

        // A spent token, an invented one and a missing one all get the same status.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/verify?token=made-up")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/verify")).StatusCode);
    }

    [Fact]
    public async Task Verification_mail_on_request_and_its_expiry()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var ann = await Api.RegisterAsync(client, "ann@example.com");
        // the game asks for the mail right after registering, which sent it already: still one mail
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/send-verification", token: ann.IdToken)).StatusCode);
        Assert.Single(Outbox.Mails(host));
        // Advances by exactly the resend interval, so the test also fixes the boundary: a request
        // at that very moment sends a mail again.
        host.Clock.Advance(MailLinks.VerifyResendAfter);
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/send-verification", token: ann.IdToken)).StatusCode);
        Assert.Equal(2, Outbox.Mails(host).Count);
        var link = Outbox.LastLink(host, "ann@example.com", "verify");
        // The clock restarts nothing here: the link comes from the second mail, so at this point
        // it is 1 day and 1 minute old and must be refused.
        host.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);

        // Two refusals that must stay distinct: a signed-in guest has a valid token but no address
        // to verify and gets 400, while a call without a token gets 401.
        var guest = await Api.AnonymousAsync(client);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/send-verification", token: guest.IdToken), HttpStatusCode.BadRequest, 37);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/send-verification"), HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task The_reset_page_sets_a_new_password_and_signs_out_every_session()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var old = await Api.RegisterAsync(client, "ann@example.com", "secret-1");
        // The address is written in another case than at registration, and the mail must still
        // arrive, so the account lookup has to ignore case.
        Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ANN@example.com" })).StatusCode);
        await host.MailsSentAsync();
        var link = Outbox.LastLink(host, "ann@example.com", "reset");

        // Fetching the reset link shows the form without spending the token, as the posts below
        // still succeed with it.
        var form = await client.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        var html = await form.Content.ReadAsStringAsync();
        // Takes the token from the hidden field, as a browser would submit it. If the pattern
        // finds nothing, the group's value is an empty string and the next assertion fails.
        var token = HiddenToken().Match(html).Groups[1].Value;
        Assert.NotEmpty(token);
        Assert.Contains("no-referrer", form.Headers.GetValues("Referrer-Policy"));

        // Neither a password that is too short nor a mismatched confirmation may use up the token:
        // the third post sends the same token and succeeds.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, token, "short", "short")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, token, "new-secret", "other-secret")).StatusCode);
        var done = await PostForm(client, token, "new-secret", "new-secret");
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());

        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" }), HttpStatusCode.BadRequest, 12);
        await Api.LoginAsync(client, "ann@example.com", "new-secret");
        // The clock has not moved since registration, so the old id token is refused because the
        // reset ended its session, not because it expired.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: old.IdToken), HttpStatusCode.Unauthorized);
        // After use, the token is dead both for showing the form and for posting it.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, token, "third-secret", "third-secret")).StatusCode);
    }

    [Fact]
    public async Task A_reset_request_answers_alike_for_unknown_addresses_and_checks_its_input()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "nobody@example.com" })).StatusCode);
        // Without this wait the empty outbox could mean that a mail was still on its way.
        await host.MailsSentAsync();
        Assert.Empty(Outbox.Mails(host));
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "" }), HttpStatusCode.BadRequest, 37);
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "nobody" }), HttpStatusCode.BadRequest, 11);

        await Api.RegisterAsync(client, "ann@example.com");
        await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ann@example.com" });
        await host.MailsSentAsync();
        var link = Outbox.LastLink(host, "ann@example.com", "reset");
        // The reset link is refused after 61 minutes, far sooner than the day allowed for in the
        // verification test.
        host.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);
    }

    [Fact]
    public async Task A_reset_ends_every_other_open_reset_link_of_the_account()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        await Api.RegisterAsync(client, "ann@example.com", "secret-1");
        var links = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ann@example.com" })).StatusCode);
            await host.MailsSentAsync();
            links.Add(Outbox.LastLink(host, "ann@example.com", "reset"));
            // A further request within the resend interval would send no mail, and LastLink would
            // return the previous link again; the distinct count below would then fail.
            host.Clock.Advance(MailLinks.VerifyResendAfter);
        }
        Assert.Equal(3, links.Distinct().Count());
        // Using the middle link leaves one older and one newer link to check.
        var used = TokenOf(links[1]);
        Assert.Equal(HttpStatusCode.OK, (await PostForm(client, used, "new-secret", "new-secret")).StatusCode);

        // links[2] is younger than the link that just worked, so its refusal cannot come from
        // expiry; the reset itself must have ended it.
        foreach (var link in new[] { links[0], links[2] })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, TokenOf(link), "other-secret", "other-secret")).StatusCode);
        }
        // Proves that the refused posts did not set "other-secret" as the password.
        await Api.LoginAsync(client, "ann@example.com", "new-secret");
    }

    [Fact]
    public async Task Reset_mails_to_one_address_are_limited_whatever_the_client_address()
    {
        // The 40 requests below alternate between two addresses, 20 from each, which just fits
        // this limit. All of them therefore get 204, and the limit under test is the one on mails
        // to a single address.
        await using var host = await TestHost.StartAsync(backend, new Dictionary<string, string?> { ["RateLimit:SignInPerMinute"] = "20" });
        await Api.RegisterAsync(host.Client, "ann@example.com");
        // Registration has already sent a mail, so the assertions count from here.
        var before = Outbox.Mails(host).Count;
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            Api.PostFromAsync(host.Server, IPAddress.Parse(i % 2 == 0 ? "10.0.0.1" : "10.0.0.2"), "/v1/auth/send-reset", """{"email":"ann@example.com"}""")));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.NoContent, r.Status));
        await host.MailsSentAsync();
        // The requests run in parallel, so this also shows that simultaneous ones cannot each send
        // a mail.
        Assert.Equal(1, Outbox.Mails(host).Count - before);

        host.Clock.Advance(MailLinks.VerifyResendAfter);
        Assert.Equal(HttpStatusCode.NoContent, (await host.Client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ann@example.com" })).StatusCode);
        await host.MailsSentAsync();
        Assert.Equal(2, Outbox.Mails(host).Count - before);
    }

    // A mail server that takes the connection and never answers: a reply that waited for the mail would show it.
    [Fact]
    public async Task A_reset_request_answers_without_waiting_for_the_mail_for_known_and_unknown_addresses()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint for the
        // mail settings.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps the accepted connections open until the end. The accept loop alone adds to the
        // list, and it is read after that loop has been awaited, so it needs no lock.
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try
            {
                // The loop has no exit of its own; it ends when Stop makes the pending accept
                // throw.
                while (true)
                    held.Add(await silent.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
        // The inner block disposes the host while the mail server is still listening, so the
        // connection stays silent for as long as the host runs.
        await using (var host = await TestHost.StartAsync(backend, new Dictionary<string, string?>
        {
            ["Mail:Smtp:Host"] = "127.0.0.1",
            ["Mail:Smtp:Port"] = ((IPEndPoint)silent.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }))
        {
            // The account goes straight into the store because registering would itself send a
            // mail to the silent server.
            await host.Services.GetRequiredService<AccountStore>().CreateAsync(new UserAccount { Id = "known-user", Email = "ann@example.com", CreatedAt = 1 });
            foreach (var email in new[] { "ann@example.com", "nobody@example.com" })
                Assert.Equal(HttpStatusCode.NoContent, (await host.Client.PostAsJsonAsync("/v1/auth/send-reset", new { email })).StatusCode);
        }
        // Stopping must come before the await, since the accept loop would otherwise never finish.
        silent.Stop();
        await accepting;
        foreach (var c in held)
            c.Dispose();
    }

    /// <summary>
    /// The 6 is the length of "token=". Everything after it is taken, so the token has to be the
    /// last part of the link; "?token=a%2Bb" gives "a+b".
    /// </summary>
    private static string TokenOf(string link) => Uri.UnescapeDataString(link[(link.IndexOf("token=", StringComparison.Ordinal) + 6)..]);

    /// <summary>
    /// Posts the three fields of the reset page form-encoded. The token goes in unescaped, because
    /// FormUrlEncodedContent does the escaping.
    /// </summary>
    private static Task<HttpResponseMessage> PostForm(HttpClient client, string token, string password, string confirm) =>
        client.PostAsync("/reset", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = password, ["confirm"] = confirm }));

    [GeneratedRegex("name=\"token\" value=\"([^\"]+)\"")]
    private static partial Regex HiddenToken();
}

public sealed class MailLinkTestsOnSqlite() : MailLinkTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class MailLinkTestsOnPostgres() : MailLinkTests(Backend.Postgres);
