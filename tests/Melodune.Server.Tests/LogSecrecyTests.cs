/*
 * Drives one account through registration, sign-in, refresh, mail links, password reset and Google
 * sign-in with logging at trace level, then searches the captured log for the secrets collected on
 * the way. Replies and mails yield those secrets step by step, so the search comes last and covers
 * the whole sequence. The abstract class holds the test; its two sealed subclasses run it on
 * SQLite and on Postgres.
 */
using System.Net.Http.Json;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

public abstract class LogSecrecyTests(Backend backend)
{
    [Fact]
    public async Task No_password_token_or_mail_link_reaches_the_log_even_at_trace_level()
    {
        await using var host = await TestHost.StartAsync(backend, new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Trace" });
        var client = host.Client;
        var secrets = new List<string> { "first-Secret-9", "second-Secret-9" };
        var ann = await Api.RegisterAsync(client, "ann@example.com", secrets[0]);
        // A failed sign-in takes another path than a good one, so the rejected password is
        // collected as well.
        await client.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "wrong-Secret-9" });
        secrets.Add("wrong-Secret-9");
        var session = await Api.LoginAsync(client, "ann@example.com", secrets[0]);
        var refreshed = await Api.OkJson(await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = session.RefreshToken }));
        // The refresh token was exchanged one line earlier; sending it again exercises the
        // handling of a spent token.
        await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = session.RefreshToken });
        await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: session.IdToken);
        await Api.SendAsync(client, HttpMethod.Get, "/v1/auth/me", token: "bad." + session.IdToken);
        var verify = Outbox.LastLink(host, "ann@example.com", "verify");
        await client.GetAsync(verify);
        await client.PostAsJsonAsync("/v1/auth/send-reset", new { email = "ann@example.com" });
        await host.MailsSentAsync();
        var reset = Outbox.LastLink(host, "ann@example.com", "reset");
        await client.GetAsync(reset);
        var resetToken = Uri.UnescapeDataString(reset[(reset.IndexOf('=') + 1)..]);
        await client.PostAsync("/reset", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = resetToken, ["password"] = secrets[1], ["confirm"] = secrets[1] }));
        await client.PostAsJsonAsync("/v1/auth/google", new { idToken = host.Google.Token(host.Clock.GetUtcNow(), "g-1", "g@example.com"), nonce = FakeGoogle.RawNonce });

        // Link tokens are listed both inside the link and unescaped, because a log line could hold
        // either form.
        secrets.AddRange([ann.IdToken, ann.RefreshToken, session.IdToken, session.RefreshToken,
            refreshed.GetProperty("idToken").GetString()!, refreshed.GetProperty("refreshToken").GetString()!,
            verify, reset, resetToken, Uri.UnescapeDataString(verify[(verify.IndexOf('=') + 1)..])]);
        var lines = host.Logs.Lines;
        // Guards the checks below: on an empty capture they would all pass without proving
        // anything.
        Assert.Contains(lines, l => l.Contains("/v1/auth/login", StringComparison.Ordinal));
        foreach (var secret in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("token=", StringComparison.Ordinal));
    }
}

public sealed class LogSecrecyTestsOnSqlite() : LogSecrecyTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class LogSecrecyTestsOnPostgres() : LogSecrecyTests(Backend.Postgres);
