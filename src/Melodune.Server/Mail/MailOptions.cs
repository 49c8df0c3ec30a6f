namespace Melodune.Server.Mail;

/// <summary>"Mail" settings; without an SMTP host each mail is written to the outbox folder.</summary>
public sealed class MailOptions
{
    public string From { get; set; } = "Melodune <no-reply@melodune.invalid>";
    public SmtpOptions Smtp { get; set; } = new();

    public sealed class SmtpOptions
    {
        public string? Host { get; set; }
        public int Port { get; set; } = 587;
        public string? User { get; set; }
        public string? Password { get; set; }
    }
}
