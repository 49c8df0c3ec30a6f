/*
 * Drives one simulated guest against the server over HTTP. JoinAsync has to run first: it signs
 * the guest in and keeps the user id and token that the later calls send. RunAsync then loops with
 * a pause after each call and reports to a Recorder, while CallOnceAsync and ClimbAsync hand their
 * result straight to the caller. All of them take their instance from Next, which goes round the
 * list in turn, and their score posts go through Send, which adds the token.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Melodune.Server.Load;

/// <summary>One load client: a guest who alternates between the instances, posting scores and reading the board.</summary>
public sealed class Player(int index, IReadOnlyList<HttpClient> instances, string trackId, int maxScore = 20_000, int minScore = 0)
{
    /// <summary>
    /// The seed depends on the index alone, so a given player repeats its own sequence of calls and
    /// scores from run to run.
    /// </summary>
    private readonly Random _random = new(index * 7919);
    private string _userId = "";
    private string _token = "";
    private int _turn;

    /// <summary>The best score the server acknowledged for this player.</summary>
    public int AcknowledgedBest { get; private set; } = -1;

    public string UserId => _userId;

    public async Task JoinAsync()
    {
        // Staggers the start: with two instances, player 0 signs in on the first and is renamed on
        // the second, player 1 the other way round. A token issued by one instance is thus used on
        // the other at once.
        _turn = index;
        var reply = await (await Next().PostAsync("/v1/auth/anonymous", null)).Content.ReadFromJsonAsync<JsonElement>();
        _userId = reply.GetProperty("userId").GetString()!;
        _token = reply.GetProperty("idToken").GetString()!;
        using var named = await Send(Next(), HttpMethod.Post, "/api/user/update-name", new { name = $"Load {index}", userId = _userId });
        named.EnsureSuccessStatusCode();
    }

    public async Task RunAsync(Recorder recorder, DateTime until, TimeSpan thinkTime, int maxRequests)
    {
        // Both limits are checked only before a call, so one under way at the deadline is still
        // finished and counted.
        for (var n = 0; n < maxRequests && DateTime.UtcNow < until; n++)
        {
            var post = _random.Next(2) == 0;
            var client = Next();
            var started = Stopwatch.GetTimestamp();
            // The pause total is for the whole process, so the difference taken later covers any
            // collection during this call, whichever client caused it.
            var paused = GC.GetTotalPauseDuration();
            try
            {
                if (post)
                {
                    // Next leaves out its upper bound: the default range gives 0 to 19,999.
                    var score = minScore == maxScore ? minScore : _random.Next(minScore, maxScore);
                    using var response = await Send(client, HttpMethod.Post, "/api/music/update-progress",
                        new { userId = _userId, trackId, musicMode = "Rockstar", score });
                    if (!response.IsSuccessStatusCode)
                        throw new HttpRequestException(response.StatusCode.ToString());
                    recorder.Ok("score post", Stopwatch.GetElapsedTime(started).TotalMilliseconds, response.Headers, GC.GetTotalPauseDuration() - paused);
                    // Raised only after a success status. A post that timed out leaves it alone
                    // even if the server stored the score, so a later check may demand at least
                    // this value from the database.
                    AcknowledgedBest = Math.Max(AcknowledgedBest, score);
                }
                else
                {
                    using var response = await client.GetAsync($"/api/music/leaderboard?trackId={trackId}&userId={_userId}");
                    if (!response.IsSuccessStatusCode)
                        throw new HttpRequestException(response.StatusCode.ToString());
                    await response.Content.ReadAsByteArrayAsync();
                    recorder.Ok("leaderboard read", Stopwatch.GetElapsedTime(started).TotalMilliseconds, response.Headers, GC.GetTotalPauseDuration() - paused);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                recorder.Error(post ? "score post" : "leaderboard read", e is TaskCanceledException ? "timeout" : e.Message);
            }
            // Failed calls wait as well. A player has one call in flight at a time, so the offered
            // load falls when the server slows down.
            await Task.Delay(thinkTime);
        }
    }

    private HttpClient Next() => instances[_turn++ % instances.Count];

    /// <summary>One call, as the open-loop sweep sends them: a post or a read, on the next instance.</summary>
    public async Task<(string Call, int Status)> CallOnceAsync(bool post)
    {
        var client = Next();
        if (post)
        {
            using var r = await Send(client, HttpMethod.Post, "/api/music/update-progress", new { userId = _userId, trackId, musicMode = "Rockstar", score = minScore == maxScore ? minScore : _random.Next(minScore, maxScore) });
            return ("score post", (int)r.StatusCode);
        }
        using var response = await client.GetAsync($"/api/music/leaderboard?trackId={trackId}&userId={_userId}");
        await response.Content.ReadAsByteArrayAsync();
        return ("leaderboard read", (int)response.StatusCode);
    }

    /// <summary>
    /// Posts rising scores one after another, as one guest climbing the board would, until the chart's ceiling
    /// refuses one; returns the posts taken.
    /// </summary>
    public async Task<int> ClimbAsync(int posts, int step)
    {
        for (var i = 1; i <= posts; i++)
        {
            using var r = await Send(Next(), HttpMethod.Post, "/api/music/update-progress", new { userId = _userId, trackId, musicMode = "Rockstar", score = i * step });
            // With a step of 3, a refusal of the fifth post (score 15) returns 4. Other failure
            // statuses throw below.
            if (r.StatusCode == System.Net.HttpStatusCode.BadRequest)
                return i - 1;
            r.EnsureSuccessStatusCode();
        }
        return posts;
    }

    private Task<HttpResponseMessage> Send(HttpClient client, HttpMethod method, string path, object body)
    {
        var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        return client.SendAsync(request);
    }
}
