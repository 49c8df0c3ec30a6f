using System.Text.RegularExpressions;

namespace Melodune.Game.Automation.State;

/// <summary>The mails the embedded server wrote into its outbox folder, and the links in them.</summary>
public static partial class MailOutbox
{
    [GeneratedRegex(@"https?://\S+/(?<page>verify|reset)\?token=\S+")]
    private static partial Regex LinkPattern();

    /// <summary>The link to <paramref name="page"/> ("verify" or "reset") in the newest mail that has one; null when none does.</summary>
    public static Uri? NewestLink(string folder, string page)
    {
        if (!Directory.Exists(folder)) return null;
        var mails = new DirectoryInfo(folder).GetFiles("*.eml").OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal);
        foreach (var mail in mails)
            foreach (Match m in LinkPattern().Matches(Read(mail.FullName)))
                if (m.Groups["page"].Value == page && Uri.TryCreate(m.Value, UriKind.Absolute, out var link)) return link;
        return null;
    }

    // A mail the server is still writing is skipped; it is read complete the next time.
    private static string Read(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
    }
}
