using MimeKit;

namespace Melodune.Server.Tests.Support;

/// <summary>The mails the server wrote into its outbox folder, and the links in them.</summary>
public static class Outbox
{
    public static IReadOnlyList<MimeMessage> Mails(TestHost host) =>
        Directory.Exists(host.OutboxDir)
            ? Directory.GetFiles(host.OutboxDir, "*.eml").Order(StringComparer.Ordinal).Select(f => MimeMessage.Load(f)).ToList()
            : [];

    /// <summary>The path and query of the last link to <paramref name="page"/> mailed to <paramref name="to"/>.</summary>
    public static string LastLink(TestHost host, string to, string page)
    {
        var mail = Mails(host).Last(m => m.To.Mailboxes.Any(a => a.Address == to) && (m.TextBody ?? "").Contains("/" + page + "?"));
        var url = (mail.TextBody ?? "").Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal) && l.Contains("/" + page + "?"));
        return new Uri(url).PathAndQuery;
    }
}
