namespace Melodune.Server.RateLimits;

/// <summary>"RateLimit" settings.</summary>
public sealed class RateLimitOptions
{
    /// <summary>Calls a client address may make a minute to each limited group (sign-in, registration, mail).</summary>
    public int SignInPerMinute { get; set; } = 20;
}
