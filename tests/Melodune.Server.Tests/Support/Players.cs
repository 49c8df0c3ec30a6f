/*
 * Builds on Api to fill leaderboards: JoinAsync signs in anonymously and names the account, and
 * PostAsync reports a run with that session's ID token.
 */
using System.Net;

namespace Melodune.Server.Tests.Support;

/// <summary>Guest players who name themselves and post scores the way the game does after a run.</summary>
public static class Players
{
    public static async Task<Api.Session> JoinAsync(HttpClient client, string name)
    {
        var player = await Api.AnonymousAsync(client);
        var named = await Api.SendAsync(client, HttpMethod.Post, "/api/user/update-name", new { name, userId = player.UserId }, player.IdToken);
        Assert.Equal(HttpStatusCode.OK, named.StatusCode);
        return player;
    }

    /// <summary>
    /// Returns the "best" value from the reply rather than the posted score, so a caller can check
    /// what the server kept.
    /// </summary>
    public static async Task<int> PostAsync(HttpClient client, Api.Session player, string trackId, string mode, int score)
    {
        var reply = await Api.OkJson(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress",
            new { userId = player.UserId, trackId, musicMode = mode, score }, player.IdToken));
        return reply.GetProperty("best").GetInt32();
    }
}
