namespace Melodune.Contracts;

/// <summary>
/// The paths of the server's calls, relative to its address: the clients resolve them against it, the server
/// maps them under "/".
/// </summary>
public static class Routes
{
    public const string Auth = "v1/auth";
    public const string Anonymous = Auth + "/anonymous";
    public const string Register = Auth + "/register";
    public const string Login = Auth + "/login";
    public const string Google = Auth + "/google";
    public const string Refresh = Auth + "/refresh";
    public const string Logout = Auth + "/logout";
    /// <summary>The signed-in account: read, rename, delete.</summary>
    public const string Me = Auth + "/me";
    public const string SendVerification = Auth + "/send-verification";
    public const string SendReset = Auth + "/send-reset";

    /// <summary>The documents; one is "v1/documents/{collection}/{id}".</summary>
    public const string Documents = "v1/documents";

    public const string UpdateName = "api/user/update-name";
    public const string UpdateProgress = "api/music/update-progress";
    /// <summary>A track's boards: query parameters "trackId" and, for the player's standing, "userId".</summary>
    public const string Leaderboard = "api/music/leaderboard";
}
