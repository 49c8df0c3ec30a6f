/*
 * Maps the mail routes and handles them. SendVerification sends through MailLinks within the
 * request, while SendReset only hands the address to ResetMails. The mailed links lead to the GET
 * pages: Verify uses its token up at once, but ResetForm only looks at it, because the form must
 * post the same token to Reset, which spends it when the new password is stored.
 */
using Melodune.Contracts;
using System.Security.Claims;
using Melodune.Server.Accounts;
using Melodune.Server.Http;
using Melodune.Server.RateLimits;

namespace Melodune.Server.Mail;

/// <summary>Sending the verification and reset mails, and the pages their links open.</summary>
public static class MailEndpoints
{

    public static void MapMail(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/" + Routes.SendVerification, SendVerification).RequireAuthorization().RequireRateLimiting(RateLimitSetup.Mail);
        routes.MapPost("/" + Routes.SendReset, SendReset).RequireRateLimiting(RateLimitSetup.Mail);
        routes.MapGet("/verify", Verify);
        routes.MapGet("/reset", ResetForm);
        routes.MapPost("/reset", Reset);
    }

    private static async Task<IResult> SendVerification(HttpContext context, ClaimsPrincipal principal, AccountStore accounts, MailLinks links)
    {
        var user = await accounts.FindByIdAsync(principal.UserId());
        if (user?.Email is null)
            return Errors.Auth(AuthCodes.MissingEmail, "The account has no email address.");
        // An address already confirmed gets no mail but the same 204. So does a repeat within a
        // minute of the last unused link: the false from ResendVerificationAsync is not passed on.
        if (!user.EmailVerified)
            await links.ResendVerificationAsync(context, user);
        return Results.NoContent();
    }

    // Answers the same, after the same work, whether or not an account has the address: the mail goes out later.
    private static async Task<IResult> SendReset(HttpRequest request, ResetMails mails)
    {
        var body = await JsonBody.ReadAsync<ResetRequest>(request);
        if (body is null)
            return Errors.BadJson();
        var email = Credentials.NormalizeEmail(body.Email);
        if (email.Length == 0)
            return Errors.Auth(AuthCodes.MissingEmail, "The email address is missing.");
        if (!Credentials.IsValidEmail(email))
            return Errors.Auth(AuthCodes.InvalidEmail, "The email address is not valid.");
        // This only queues the address, so 204 does not mean a mail was sent: a full queue or a
        // failed send shows only in the log.
        mails.Request(email);
        return Results.NoContent();
    }

    private static async Task<IResult> Verify(HttpContext context, string? token, MailTokenStore tokens, AccountStore accounts)
    {
        // Checking and spending the token is one UPDATE, so if a link is opened twice, only one
        // call gets the user id and the other answers 400. A missing token gives null without a
        // query.
        if (await tokens.ConsumeAsync(token, MailTokenStore.Verify) is not { } userId)
            return HtmlPage.Message(context, "Link not valid", "This link has expired or was used already. Ask the game for a new verification mail.", StatusCodes.Status400BadRequest);
        await accounts.MarkVerifiedAsync(userId);
        return HtmlPage.Message(context, "Email address confirmed", "Your email address is confirmed. You can sign in to Melodune now.");
    }

    /// <summary>
    /// Peeking leaves the token unused, so the page can be reloaded. A null token peeks as null, so
    /// the form branch has a real one.
    /// </summary>
    private static async Task<IResult> ResetForm(HttpContext context, string? token, MailTokenStore tokens) =>
        await tokens.PeekAsync(token, MailTokenStore.Reset) is null
            ? HtmlPage.Message(context, "Link not valid", "This link has expired or was used already. Ask the game for a new reset mail.", StatusCodes.Status400BadRequest)
            : HtmlPage.ResetForm(context, token!);

    private static async Task<IResult> Reset(HttpRequest request, MailTokenStore tokens)
    {
        // ReadFormAsync throws on a content type that is not a form, so that is refused first.
        if (!request.HasFormContentType)
            return Errors.BadRequest("Expected a form.");
        var form = await request.ReadFormAsync();
        string token = form["token"].ToString(), password = form["password"].ToString(), confirm = form["confirm"].ToString();
        var context = request.HttpContext;
        // Peeking first keeps the link good when a password check below fails; the form then comes
        // back with the same token.
        if (await tokens.PeekAsync(token, MailTokenStore.Reset) is null)
            return HtmlPage.Message(context, "Link not valid", "This link has expired or was used already. Ask the game for a new reset mail.", StatusCodes.Status400BadRequest);
        if (Credentials.IsWeak(password) || password.Length > Credentials.MaxPasswordLength)
            return HtmlPage.ResetForm(context, token, $"The password must have {Credentials.MinPasswordLength} to {Credentials.MaxPasswordLength} characters.", StatusCodes.Status400BadRequest);
        if (password != confirm)
            return HtmlPage.ResetForm(context, token, "The two passwords differ.", StatusCodes.Status400BadRequest);
        // The link can expire or be used after the peek, so ResetPasswordAsync checks it again in
        // its transaction. Success also spends the account's other reset links and ends its
        // sessions.
        if (!await tokens.ResetPasswordAsync(token, Credentials.Hasher.HashPassword(new UserAccount(), password)))
            return HtmlPage.Message(context, "Link not valid", "This link was used already.", StatusCodes.Status400BadRequest);
        return HtmlPage.Message(context, "Password changed", "Your new password is set. Sign in to Melodune with it.");
    }
}
