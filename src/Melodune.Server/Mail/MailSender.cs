/*
 * Builds a plain-text mail from the configured sender address and picks the way out on each call
 * by whether an SMTP host is set. Without a host the message becomes a file and the method returns
 * early; with one it goes through a connection opened and closed for that single mail. Both ways
 * log only after the mail is out, so a failure reaches the caller as an exception and leaves no
 * success line.
 */
using MailKit.Net.Smtp;
using Melodune.Server.Storage;
using Microsoft.Extensions.Options;
using MimeKit;

namespace Melodune.Server.Mail;

/// <summary>Sends through the configured SMTP server, or writes an .eml file into the data folder's outbox.</summary>
public sealed class MailSender(IOptions<MailOptions> mail, IOptions<StorageOptions> storage, TimeProvider time, ILogger<MailSender> logger)
{
    public string OutboxFolder => Path.Combine(storage.Value.DataDir, "outbox");

    public async Task SendAsync(string to, string subject, string text, CancellationToken ct)
    {
        var o = mail.Value;
        var message = new MimeMessage { Subject = subject, Body = new TextPart("plain") { Text = text } };
        message.From.Add(MailboxAddress.Parse(o.From));
        message.To.Add(MailboxAddress.Parse(to));
        if (string.IsNullOrWhiteSpace(o.Smtp.Host))
        {
            // the mails carry sign-in links: the outbox is the owner's only
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(OutboxFolder);
            else
                Directory.CreateDirectory(OutboxFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The UTC time makes file names sort by age, and the GUID keeps two mails of the same
            // second apart.
            var name = $"{time.GetUtcNow():yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml";
            await message.WriteToAsync(Path.Combine(OutboxFolder, name), ct);
            logger.LogInformation("Mail \"{Subject}\" written to the outbox as {File}", subject, name);
            return;
        }
        using var client = new SmtpClient { Timeout = 20_000 };
        await client.ConnectAsync(o.Smtp.Host, o.Smtp.Port, MailKit.Security.SecureSocketOptions.Auto, ct);
        // Without a user name the mail is handed over with no sign-in.
        if (!string.IsNullOrEmpty(o.Smtp.User))
            await client.AuthenticateAsync(o.Smtp.User, o.Smtp.Password ?? "", ct);
        await client.SendAsync(message, ct);
        await client.DisconnectAsync(true, ct);
        logger.LogInformation("Mail \"{Subject}\" sent through {Host}", subject, o.Smtp.Host);
    }
}
