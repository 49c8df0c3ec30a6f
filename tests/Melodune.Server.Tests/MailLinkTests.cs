/*
 * Checks the links sent by mail, for verifying an address and for resetting a password, from the
 * request through to the page they open. Mails are not really delivered: the tests read them from
 * the host's outbox and follow the link with the host's client. Expiry and the pause between mails
 * are tested by moving the host's clock. PostForm and HiddenToken stand in for the browser, one
 * submitting the reset form and the other reading the token out of its HTML.
 */
using System.Net;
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

        // Opening the page is what confirms the address, and it also uses up the link, as the
        // second visit below shows.
        var page = await client.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("confirmed", await page.Content.ReadAsStringAsync());
        Assert.Equal("no-store", page.Headers.CacheControl?.ToString());
        // Ann's token was issued before the address was confirmed, so the new state must come from
        // the stored account and not from the token.
        var me = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: ann.IdToken));
        Assert.True(me.GetProperty("emailVerified").GetBoolean());
        Assert.True((await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" })))
            .GetProperty("emailVerified").GetBoolean());

        // A used token, an unknown one and a missing one are all answered with 400, so a missing
        // parameter must not surface as a server error.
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
        // Moves the clock by exactly the pause, so the boundary counts as late enough. The earlier
        // request was answered with the same 204 although it added no mail.
        host.Clock.Advance(MailLinks.VerifyResendAfter);
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/send-verification", token: ann.IdToken)).StatusCode);
        Assert.Equal(2, Outbox.Mails(host).Count);
        var link = Outbox.LastLink(host, "ann@example.com", "verify");
        // The time runs from the second mail, whose link was just read; a day and a minute later
        // it must be dead.
        host.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);

        // A guest is signed in but has no address to verify, which gives 400, while a request
        // without a token gives 401.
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
        // The address is written in capitals here but registered in small letters, so the lookup
        // must ignore case. The mail is then found under the registered spelling.
        Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ANN@example.com" })).StatusCode);
        var link = Outbox.LastLink(host, "ann@example.com", "reset");

        // Unlike the verification link, opening this one does not use it up. The token is spent
        // only by a successful post of the form.
        var form = await client.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        var html = await form.Content.ReadAsStringAsync();
        // Takes the token from the page, as a browser would when submitting. Without a match the
        // group is empty, and the next assertion reports it.
        var token = HiddenToken().Match(html).Groups[1].Value;
        Assert.NotEmpty(token);
        Assert.Contains("no-referrer", form.Headers.GetValues("Referrer-Policy"));

        // A password that is too short and a pair that differs are both refused without spending
        // the token, so the third post can still succeed with it.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, token, "short", "short")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, token, "new-secret", "other-secret")).StatusCode);
        var done = await PostForm(client, token, "new-secret", "new-secret");
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());

        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" }), HttpStatusCode.BadRequest, 12);
        await Api.LoginAsync(client, "ann@example.com", "new-secret");
        // The clock has not moved, so this token has not run out by age; it is refused because the
        // reset ended the session.
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: old.IdToken), HttpStatusCode.Unauthorized);
        // After the change neither the page nor a direct post accepts the token, so the form
        // cannot be reused by skipping the page.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostForm(client, token, "third-secret", "third-secret")).StatusCode);
    }

    [Fact]
    public async Task A_reset_request_answers_alike_for_unknown_addresses_and_checks_its_input()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        // An unknown address gets the same 204 as a known one, so the answer does not tell whether
        // an account exists. Only the empty outbox shows the difference.
        Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "nobody@example.com" })).StatusCode);
        Assert.Empty(Outbox.Mails(host));
        // Bad input is still reported, with different numbers for an empty address and a malformed
        // one.
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "" }), HttpStatusCode.BadRequest, 37);
        await Api.AssertError(await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "nobody" }), HttpStatusCode.BadRequest, 11);

        await Api.RegisterAsync(client, "ann@example.com");
        await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ann@example.com" });
        var link = Outbox.LastLink(host, "ann@example.com", "reset");
        // Just over an hour after the request the link must no longer open the form.
        host.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(link)).StatusCode);
    }

    private static Task<HttpResponseMessage> PostForm(HttpClient client, string token, string password, string confirm) =>
        client.PostAsync("/reset", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = password, ["confirm"] = confirm }));

    /// <summary>
    /// Expects name directly before value, both in double quotes, as the page writes them. Changing
    /// the order of these attributes in the page breaks the match, even though browsers would not
    /// notice.
    /// </summary>
    [GeneratedRegex("name=\"token\" value=\"([^\"]+)\"")]
    private static partial Regex HiddenToken();
}

public sealed class MailLinkTestsOnSqlite() : MailLinkTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class MailLinkTestsOnPostgres() : MailLinkTests(Backend.Postgres);
