using Melodune.Server.Accounts;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Melodune.Server.Mail;

/// <summary>
/// Verification and reset mails. Their links start with the configured public address, or the server's own,
/// never with the request's Host header, which a caller could set to send the link to a site of theirs.
/// </summary>
public sealed class MailLinks(MailSender sender, MailTokenStore tokens, IOptions<AccountOptions> options, IServer server) : IVerificationMail
{
    public static readonly TimeSpan VerifyLifetime = TimeSpan.FromDays(1);
    public static readonly TimeSpan ResetLifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// Registration sends the verification mail and the game then asks for it again; within this time of the
    /// last one, still unused, no second mail goes out.
    /// </summary>
    public static readonly TimeSpan VerifyResendAfter = TimeSpan.FromMinutes(1);

    public async Task SendVerificationAsync(HttpContext context, UserAccount user)
    {
        var secret = await tokens.CreateAsync(user.Id, MailTokenStore.Verify, VerifyLifetime);
        await sender.SendAsync(user.Email!, "Confirm your Melodune email address",
            $"Hello {user.DisplayName ?? "player"},\n\nopen this link to confirm your email address:\n{Link("verify", secret)}\n\n" +
            "If you did not sign up for Melodune, ignore this mail.\n", context.RequestAborted);
    }

    /// <summary>A verification mail unless one went out moments ago; false when none was sent.</summary>
    public async Task<bool> ResendVerificationAsync(HttpContext context, UserAccount user)
    {
        if (await tokens.SentRecentlyAsync(user.Id, MailTokenStore.Verify, VerifyLifetime, VerifyResendAfter))
            return false;
        await SendVerificationAsync(context, user);
        return true;
    }

    public async Task SendResetAsync(UserAccount user, CancellationToken ct)
    {
        var secret = await tokens.CreateAsync(user.Id, MailTokenStore.Reset, ResetLifetime);
        await sender.SendAsync(user.Email!, "Reset your Melodune password",
            $"Hello {user.DisplayName ?? "player"},\n\nopen this link within an hour to choose a new password:\n{Link("reset", secret)}\n\n" +
            "If you did not ask for this, ignore this mail; your password stays as it is.\n", ct);
    }

    private string Link(string page, string secret) => $"{Origin()}/{page}?token={Uri.EscapeDataString(secret)}";

    private string Origin()
    {
        if (!string.IsNullOrWhiteSpace(options.Value.PublicUrl))
            return options.Value.PublicUrl.TrimEnd('/');
        var own = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        return (own ?? "http://localhost").TrimEnd('/');
    }
}
