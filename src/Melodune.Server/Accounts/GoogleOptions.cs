namespace Melodune.Server.Accounts;

/// <summary>"Google" settings: whose identity tokens are accepted.</summary>
public sealed class GoogleOptions
{
    public string? WebClientId { get; set; }
    public string Issuer { get; set; } = "https://accounts.google.com";
    public string KeysUrl { get; set; } = "https://www.googleapis.com/oauth2/v3/certs";
}
