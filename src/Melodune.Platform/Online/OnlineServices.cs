namespace Melodune.Platform;

/// <summary>
/// The outside services of this engine, wired by the program that runs it. Each is null when the program gives
/// none (a test without a server, a tool run): the game then plays offline and says so in its log.
/// </summary>
public sealed class OnlineServices
{
    public static OnlineServices Current => Engine.Current.State<OnlineServices>();

    public IHttpService? http { get; set; }
    public IAuthService? auth { get; set; }
    public ICloudDocuments? documents { get; set; }
    /// <summary>Null when no Google client is configured.</summary>
    public IGoogleSignIn? google { get; set; }
    /// <summary>Origin of the score service, without a trailing slash.</summary>
    public string? scoreServiceUrl { get; set; }
}
