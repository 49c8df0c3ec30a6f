namespace Melodune.Server.Accounts;

/// <summary>"Lockout" and "Auth" settings, and the public address put into mail links.</summary>
public sealed class AccountOptions
{
    public int LockoutMaxFailures { get; set; } = 5;
    public int LockoutMinutes { get; set; } = 5;

    /// <summary>
    /// How long a refresh token that was just replaced still gets the same successor: a client whose reply was
    /// lost, or whose write of the new token failed, asks again with the old one instead of being locked out.
    /// </summary>
    public int RefreshGraceSeconds { get; set; } = 60;

    /// <summary>Base64 of at least 32 bytes; without it a key is generated into the data folder.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Origin put in front of the links in mails; without it the server's own first address.</summary>
    public string? PublicUrl { get; set; }
}
