using MimeKit;

namespace Melodune.Server.Tests.Support;

/// <summary>The mails the server wrote into its outbox folder, and the links in them.</summary>
public static class Outbox
{
    public static IReadOnlyList<MimeMessage> Mails(TestHost host) => Mails(host.OutboxDir);

    public static IReadOnlyList<MimeMessage> Mails(string outboxDir) =>
        Directory.Exists(outboxDir)
            ? Directory.GetFiles(outboxDir, "*.eml").Order(StringComparer.Ordinal).Select(f => MimeMessage.Load(f)).ToList()
            : [];

    /// <summary>The path and query of the last link to <paramref name="page"/> mailed to <paramref name="to"/>.</summary>
    public static string LastLink(TestHost host, string to, string page) => new Uri(LastUrl(host.OutboxDir, to, page)).PathAndQuery;

    /// <summary>The whole last link to <paramref name="page"/> mailed to <paramref name="to"/>, as the mail carries it.</summary>
    public static string LastUrl(string outboxDir, string to, string page)
    {
        var mail = Mails(outboxDir).Last(m => m.To.Mailboxes.Any(a => a.Address == to) && (m.TextBody ?? "").Contains("/" + page + "?"));
        return (mail.TextBody ?? "").Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal) && l.Contains("/" + page + "?"));
    }
}
