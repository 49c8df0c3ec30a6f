/*
 * Turns each way of signing in into the same result: an account row, then a session whose access
 * and refresh tokens go back in one reply. Guest, register, login and Google handlers find or
 * create the account through AccountStore and end in SignIns.StartAsync. Refresh does not touch
 * the account store: it trades a refresh token through SessionStore for the next one. Logout ends
 * the session named in the caller's access token. Input checks run before account lookups and
 * writes, and refusals are returned as results built by Errors.
 */
using Melodune.Contracts;
using System.Security.Claims;
using Melodune.Server.Http;
using Melodune.Server.RateLimits;
using Microsoft.Extensions.Options;

namespace Melodune.Server.Accounts;

/// <summary>Guest, email and Google sign-in, token refresh and logout.</summary>
public static class AuthEndpoints
{
    /// <summary>
    /// Refresh asks for no access token, because a client calls it when that token may already have
    /// expired; the refresh token in the body is the proof. Logout needs authorization, as it reads
    /// the session id from the caller's claims.
    /// </summary>
    public static void MapAuth(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/" + Routes.Anonymous, Anonymous).RequireRateLimiting(RateLimitSetup.SignIn);
        routes.MapPost("/" + Routes.Register, Register).RequireRateLimiting(RateLimitSetup.Register);
        routes.MapPost("/" + Routes.Login, Login).RequireRateLimiting(RateLimitSetup.SignIn);
        routes.MapPost("/" + Routes.Google, Google).RequireRateLimiting(RateLimitSetup.SignIn);
        routes.MapPost("/" + Routes.Refresh, Refresh);
        routes.MapPost("/" + Routes.Logout, Logout).RequireAuthorization();
    }

    /// <summary>
    /// A guest account has no email, password or Google subject, so the tokens returned here are
    /// the way back into it. The reply leaves out the profile fields.
    /// </summary>
    private static async Task<IResult> Anonymous(AccountStore accounts, SignIns signIns, TimeProvider time)
    {
        var user = new UserAccount { Id = Tokens.NewId(28), Anonymous = true, CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds() };
        await accounts.CreateAsync(user);
        return Results.Ok(await signIns.StartAsync(user, withProfile: false));
    }

    private static async Task<IResult> Register(HttpRequest request, AccountStore accounts, AccountDeletion deletion, SignIns signIns, IVerificationMail mail, TimeProvider time, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(AuthEndpoints));
        var body = await JsonBody.ReadAsync<RegisterRequest>(request);
        if (body is null)
            return Errors.BadJson();
        var email = Credentials.NormalizeEmail(body.Email);
        // A null result also proves that the password is neither null nor empty, which the
        // null-forgiving uses of body.Password below rely on.
        if (CheckCredentials(email, body.Password) is { } error)
            return error;
        // Both bounds are inclusive: 6 and 256 characters pass, 5 and 257 do not. The upper bound
        // must match Credentials.Verify, which refuses longer passwords unread, so an account made
        // with one could not sign in.
        if (Credentials.IsWeak(body.Password!) || body.Password!.Length > Credentials.MaxPasswordLength)
            return Errors.Auth(AuthCodes.WeakPassword, $"The password must have {Credentials.MinPasswordLength} to {Credentials.MaxPasswordLength} characters.");
        // A null name is no problem here: empty or blank text gives no display name, and
        // registration goes on.
        if (Credentials.NameProblem(body.DisplayName, out var name) is { } problem)
            return Errors.BadRequest(problem);
        var user = new UserAccount { Id = Tokens.NewId(28), Email = email, DisplayName = name, CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds() };
        user.PasswordHash = Credentials.Hasher.HashPassword(user, body.Password);
        // The create itself decides whether the address is free. A lookup beforehand could be
        // passed by two parallel registrations of one address.
        if (!await accounts.CreateAsync(user))
            return Errors.Auth(AuthCodes.EmailAlreadyInUse, "The email address is already in use.", StatusCodes.Status409Conflict);
        logger.LogInformation("Registered account {UserId}", user.Id);
        try
        {
            // The account is already stored at this point, so the two catch blocks decide whether
            // it stays: a delivery failure keeps it, an address that cannot be used removes it.
            await mail.SendVerificationAsync(request.HttpContext, user);
        }
        catch (Exception e) when (e is IOException or MailKit.ProtocolException or MailKit.CommandException or System.Net.Sockets.SocketException)
        {
            // Execution continues to the reply below, so the player is registered and signed in
            // although no mail went out.
            logger.LogError("The verification mail for {UserId} could not be sent: {Error}", user.Id, e.Message);
        }
        catch (Exception e) when (e is MimeKit.ParseException or FormatException)
        {
            // no mail can ever reach this address: the account would hold it unverifiable for ever
            logger.LogError("The verification mail for {UserId} cannot be addressed, the account is removed: {Error}", user.Id, e.Message);
            // Runs before any session is started, so no tokens are handed out for the removed
            // account.
            await deletion.DeleteAsync(user.Id);
            return Errors.Auth(AuthCodes.InvalidEmail, "The email address is not valid.");
        }
        return Results.Ok(await signIns.StartAsync(user, withProfile: true));
    }

    // Unknown address and wrong password have different codes because the game shows them; the equal
    // hashing time and the rate limit keep that from being a cheap way to probe for accounts.
    private static async Task<IResult> Login(HttpRequest request, AccountStore accounts, SignIns signIns, IOptions<AccountOptions> options, TimeProvider time)
    {
        var body = await JsonBody.ReadAsync<LoginRequest>(request);
        if (body is null)
            return Errors.BadJson();
        var email = Credentials.NormalizeEmail(body.Email);
        if (CheckCredentials(email, body.Password) is { } error)
            return error;
        var user = await accounts.FindByEmailAsync(email);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (user is null)
        {
            // The result is ignored, as the call matters for its time alone. A password over the
            // maximum length skips the hash here just as it does for a known account, so both
            // cases still match.
            Credentials.Verify(null, body.Password!, out _);
            return Errors.Auth(AuthCodes.UserNotFound, "No account has this email address.");
        }
        // the check is counted before it is made: parallel guesses cannot all pass a lockout that is still open
        var o = options.Value;
        // A non-null result is the time, in Unix milliseconds, when the lockout ends. With
        // LockoutMinutes at 15 the end passed in is now + 900,000; if the store answers now +
        // 90,000, the client is told to wait 90 seconds. Math.Max keeps an end already past from
        // giving a negative wait.
        if (await accounts.TakePasswordCheckAsync(user.Id, o.LockoutMaxFailures, now, now + o.LockoutMinutes * 60_000L) is { } until)
            return Errors.TooManyRequests(request.HttpContext, TimeSpan.FromMilliseconds(Math.Max(0, until - now)), "Too many failed sign-ins; try again later.");
        // An account without a password hash, such as one created through Google, also ends here.
        // The check counted above is not cleared on this path, which is how failures add up to a
        // lockout.
        if (!Credentials.Verify(user, body.Password!, out var rehash))
            return Errors.Auth(AuthCodes.WrongPassword, "The password is wrong.");
        // A new hash is made only when the hasher reports the stored one as outdated. It has to
        // happen during a sign-in, the moment the plain password is at hand.
        await accounts.ClearFailuresAsync(user.Id, rehash ? Credentials.Hasher.HashPassword(user, body.Password!) : null);
        // For an unconfirmed address the first refresh token lasts no longer than an access token.
        return Results.Ok(await signIns.StartAsync(user, withProfile: true, untilVerified: !user.EmailVerified));
    }

    private static async Task<IResult> Google(HttpRequest request, GoogleTokenVerifier verifier, AccountStore accounts, SignIns signIns, TimeProvider time, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(AuthEndpoints));
        var body = await JsonBody.ReadAsync<GoogleRequest>(request);
        if (body is null || string.IsNullOrEmpty(body.IdToken))
            return Errors.BadJson();
        if (await verifier.VerifyAsync(body.IdToken) is not { } identity)
            return Errors.Status(StatusCodes.Status401Unauthorized, "The Google identity token was refused.");
        // the token must have been asked for by this sign-in: the game sent the digest of its nonce to Google
        if (!GoogleTokenVerifier.NonceMatches(body.Nonce, identity.Nonce))
        {
            logger.LogInformation("Google identity token refused: its nonce does not match the one sent");
            return Errors.Status(StatusCodes.Status401Unauthorized, "The Google identity token was refused.");
        }
        // An address Google has not verified is dropped to empty text, so it can neither match an
        // existing account below nor be stored on a new one.
        var email = identity.EmailVerified ? Credentials.NormalizeEmail(identity.Email) : "";
        var user = await accounts.FindByGoogleAsync(identity.Subject);
        // The subject is looked up first, so a player whose Google address has changed still
        // reaches the same account. The address counts only when no account has this subject yet.
        if (user is null && email.Length > 0 && await accounts.FindByEmailAsync(email) is { } byEmail)
        {
            // Google vouches for the address, so the account that holds it is the same person's. One whose
            // address was never confirmed may have been registered by someone else: what they could sign in
            // with ends before the owner gets it.
            var googleName = Credentials.NameProblem(identity.Name, out var n) is null ? n : null;
            // A confirmed account is linked and keeps its password. An unconfirmed one is claimed
            // instead, and if the claim returns false the plain link is made after all.
            if (byEmail.EmailVerified || !await accounts.ClaimUnverifiedForGoogleAsync(byEmail.Id, identity.Subject, googleName))
                await accounts.LinkGoogleAsync(byEmail.Id, identity.Subject);
            else
                logger.LogInformation("Google sign-in took over unconfirmed account {UserId}: its password, sessions and mail links ended", byEmail.Id);
            // Read again because the claim or link changed the stored account and byEmail is the
            // copy from before. If the account has gone meanwhile, the null leads into the
            // creation below.
            user = await accounts.FindByIdAsync(byEmail.Id);
        }
        if (user is null)
        {
            // A Google name that breaks the display name rules is left out instead of failing the
            // sign-in, since the player did not type it here.
            user = new UserAccount
            {
                Id = Tokens.NewId(28),
                GoogleSubject = identity.Subject,
                Email = email.Length > 0 ? email : null,
                EmailVerified = email.Length > 0,
                DisplayName = Credentials.NameProblem(identity.Name, out var name) is null ? name : null,
                CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds(),
            };
            if (!await accounts.CreateAsync(user))
                user = await accounts.FindByGoogleAsync(identity.Subject); // a parallel first sign-in created it
            else
                logger.LogInformation("Created Google account {UserId}", user.Id);
        }
        // Null remains when the create failed and the subject still has no account, for example
        // because another account took the address in between.
        return user is null ? Errors.Status(StatusCodes.Status409Conflict, "The account could not be created.") : Results.Ok(await signIns.StartAsync(user, withProfile: true));
    }

    private static async Task<IResult> Refresh(HttpRequest request, SessionStore sessions, SignIns signIns)
    {
        var body = await JsonBody.ReadAsync<RefreshRequest>(request);
        if (body is null || string.IsNullOrEmpty(body.RefreshToken))
            return Errors.BadJson();
        if (await sessions.RotateAsync(body.RefreshToken) is not { } next)
            return Errors.Status(StatusCodes.Status401Unauthorized, "The refresh token is not valid.");
        // The session id stays the same across refreshes, so ending that session also stops the
        // tokens issued here.
        return Results.Ok(signIns.Reply(next.UserId, next.SessionId, next.RefreshToken));
    }

    private static async Task<IResult> Logout(ClaimsPrincipal principal, SessionStore sessions)
    {
        await sessions.RevokeAsync(principal.SessionId());
        return Results.NoContent();
    }

    /// <summary>The missing-field and address checks common to registration and login, in the game's order.</summary>
    internal static IResult? CheckCredentials(string email, string? password)
    {
        // Expects an address from NormalizeEmail, where null and blank input have already become
        // empty text.
        if (email.Length == 0)
            return Errors.Auth(AuthCodes.MissingEmail, "The email address is missing.");
        if (string.IsNullOrEmpty(password))
            return Errors.Auth(AuthCodes.MissingPassword, "The password is missing.");
        // Checked last, so a malformed address sent without a password is reported as a missing
        // password.
        if (!Credentials.IsValidEmail(email))
            return Errors.Auth(AuthCodes.InvalidEmail, "The email address is not valid.");
        return null;
    }
}
