using System.Globalization;
using Melodune.Contracts;

namespace Melodune.Game.Online;

/// <summary>The client of the score service: the player's display name, score posts and a track's leaderboards.</summary>
public sealed class NetworkAPImanager : Component
{
    public static NetworkAPImanager? instance { get => RunState.Current.online.networkAPImanager; set => RunState.Current.online.networkAPImanager = value; }

    /// <summary>Origin of the service (scheme and host, no trailing slash); the executable sets it.</summary>
    public string ServerURL = "";
    public string UpdateNameURL = "/" + Routes.UpdateName;
    public string UpdateScoreURL = "/" + Routes.UpdateProgress;
    public string GetLeaderboardURL = "/" + Routes.Leaderboard;

    protected override void Awake()
    {
        instance = this;
        if (ServerURL.Length == 0) ServerURL = OnlineServices.Current.scoreServiceUrl ?? "";
    }

    public void UpdateUserName(string userId, string name, Action<string>? OnDone, Action? OnError)
    {
        Debug.Log("UpdateUserName Request: userId=" + userId + ", name=" + name);
        var (done, failed) = Outcome("UpdateUserName Success: ", "UpdateUserName Error: {0}, Type: {1}", OnDone, OnError);
        // The service takes a name only from the player it belongs to, so the post carries their token.
        WithToken(token => _ = new WebRequest(this, new NameRequest(name, userId), ServerURL + UpdateNameURL, token, RequestMethod.POST, EncodeMethod.JSON, done, failed));
    }

    /// <summary>Prepares the score post's body off the frame: it is sent from the results' first frame.</summary>
    public static void WarmUp() => WebRequest.WarmUp(new ProgressRequest("", "", "", 0));

    public void UpdateScore(string userId, string trackId, string musicMode, int score, Action<string>? OnDone, Action? OnError)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "UpdateScore Request: userId={0}, trackId={1}, musicMode={2}, score={3}", userId, trackId, musicMode, score));
        var (done, failed) = Outcome("UpdateScore Success: ", "UpdateScore Error: {0}, Type: {1}", OnDone, OnError);
        WithToken(token => _ = new WebRequest(this, new ProgressRequest(userId, trackId, musicMode, score), ServerURL + UpdateScoreURL, token, RequestMethod.POST, EncodeMethod.JSON, done, failed));
    }

    public void GetLeaderboard(string trackId, string userId, Action<string>? OnDone, Action? OnError)
    {
        Debug.Log("GetLeaderboard started: trackId=" + trackId + ", userId=" + userId);
        var url = ServerURL + GetLeaderboardURL + "?trackId=" + Uri.EscapeDataString(trackId) + "&userId=" + Uri.EscapeDataString(userId);
        var (done, failed) = Outcome("GetLeaderboard Success: ", "GetLeaderboard Error: {0}, ErrorType: {1}", OnDone, OnError);
        _ = new WebRequest(this, null, url, RequestMethod.GET, EncodeMethod.JSON, done, failed);
    }

    // Each operation logs its reply or its failure, then hands on to its caller.
    private static (Action<string> done, Action<string, RequestResult> failed) Outcome(string success, string errorFormat, Action<string>? onDone, Action? onError) => (
        reply =>
        {
            Debug.Log(success + reply);
            onDone?.Invoke(reply);
        },
        (message, result) =>
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, errorFormat, message, result));
            onError?.Invoke();
        }
    );

    // No account service (an offline run): the post goes without a token and the service refuses it, as it should.
    private void WithToken(Action<string?> send)
    {
        if (OnlineServices.Current.auth is { } auth)
        {
            auth.GetAccessToken(token =>
            {
                if (IsAlive(this)) send(token);
            });
        }
        else send(null);
    }
}
