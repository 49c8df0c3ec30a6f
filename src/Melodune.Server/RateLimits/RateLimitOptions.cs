namespace Melodune.Server.RateLimits;

/// <summary>"RateLimit" settings.</summary>
public sealed class RateLimitOptions
{
    /// <summary>Calls a client address may make a minute to each limited group (sign-in, registration, mail).</summary>
    public int SignInPerMinute { get; set; } = 20;

    /// <summary>Score posts one account may make a minute: a run ends every few minutes, a queue sent after a while offline takes more.</summary>
    public int ScorePostsPerMinute { get; set; } = 30;

    /// <summary>Score posts a minute from one client address, where many players may share one.</summary>
    public int ScorePostsPerMinutePerAddress { get; set; } = 600;
}
