/*
 * Registers one rate-limit policy for each of the three names, which endpoints choose through
 * RequireRateLimiting. A request is counted under its policy and client address by a
 * DatabaseWindowLimiter, and a refused one is answered 429 in OnRejected.
 */
using System.Threading.RateLimiting;
using Melodune.Server.Http;
using Microsoft.Extensions.Options;

namespace Melodune.Server.RateLimits;

/// <summary>Sign-in, registration and mail sending are limited per client address.</summary>
public static class RateLimitSetup
{
    public const string SignIn = "sign-in";
    public const string Register = "register";
    public const string Mail = "mail";

    public static IServiceCollection AddClientRateLimits(this IServiceCollection services) =>
        services.AddRateLimiter(o =>
        {
            foreach (var policy in new[] { SignIn, Register, Mail })
            {
                o.AddPolicy(policy, context =>
                {
                    var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                    // The policy is part of the key, so sign-ins do not use up the mail allowance
                    // of the same address, though SignInPerMinute is the limit for both.
                    var key = policy + "|" + client;
                    return RateLimitPartition.Get(key, k => new DatabaseWindowLimiter(context.RequestServices.GetRequiredService<RateStore>(), k,
                        context.RequestServices.GetRequiredService<IOptions<RateLimitOptions>>().Value.SignInPerMinute));
                });
            }
            o.OnRejected = async (rejected, ct) =>
            {
                // A lease without a retry time falls back to one minute, the length of the
                // limiter's window.
                var retryAfter = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var r) ? r : TimeSpan.FromMinutes(1);
                await Errors.TooManyRequests(rejected.HttpContext, retryAfter, "Too many attempts; try again later.").ExecuteAsync(rejected.HttpContext);
            };
        });
}
