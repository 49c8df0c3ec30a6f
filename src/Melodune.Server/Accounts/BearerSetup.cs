using Melodune.Server.Http;
using Microsoft.AspNetCore.Authentication.JwtBearer;

namespace Melodune.Server.Accounts;

/// <summary>
/// Bearer tokens are checked by signature and lifetime and, on the default scheme, against their session,
/// so that logout, a stolen refresh token or account deletion ends them at once on every instance.
/// </summary>
public static class BearerSetup
{
    /// <summary>Signature and lifetime only: lets a deleted account's last token finish deleting its document.</summary>
    public const string SignatureOnly = "SignatureOnly";

    public static IServiceCollection AddBearerTokens(this IServiceCollection services)
    {
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer().AddJwtBearer(SignatureOnly);
        services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme).Configure<Tokens>((o, tokens) => Configure(o, tokens, checkSession: true));
        services.AddOptions<JwtBearerOptions>(SignatureOnly).Configure<Tokens>((o, tokens) => Configure(o, tokens, checkSession: false));
        services.AddAuthorization();
        return services;
    }

    private static void Configure(JwtBearerOptions o, Tokens tokens, bool checkSession)
    {
        o.MapInboundClaims = false;
        o.TokenValidationParameters = tokens.ValidationParameters();
        o.Events = new JwtBearerEvents
        {
            OnTokenValidated = async context =>
            {
                if (!checkSession || context.HttpContext.GetEndpoint()?.Metadata.GetMetadata<SessionCheckedByEndpoint>() is not null)
                    return;
                var sessions = context.HttpContext.RequestServices.GetRequiredService<SessionStore>();
                if (!await sessions.IsActiveAsync(context.Principal!.SessionId(), context.Principal!.UserId()))
                    context.Fail("The session has ended.");
            },
            OnChallenge = async context =>
            {
                context.HandleResponse();
                await Errors.Unauthorized().ExecuteAsync(context.HttpContext);
            },
        };
    }
}

/// <summary>
/// Endpoint metadata: the endpoint checks the token's session itself, in the same round trip as its own first
/// read, and answers 401 before anything else when the session has ended.
/// </summary>
public sealed class SessionCheckedByEndpoint;
