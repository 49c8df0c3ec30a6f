namespace Melodune.Server.Accounts;

/// <summary>Token lifetime checks against the server's clock, so that tests can move it.</summary>
public static class Lifetime
{
    private static readonly TimeSpan Skew = TimeSpan.FromSeconds(30);

    public static bool IsCurrent(DateTime? notBefore, DateTime? expires, TimeProvider time)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return expires is { } e && e > now - Skew && (notBefore is not { } n || n <= now + Skew);
    }
}
