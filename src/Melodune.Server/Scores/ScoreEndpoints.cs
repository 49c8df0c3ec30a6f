/*
 * Maps three routes onto the account store, the score store and the track catalog. A score post
 * passes the in-memory rate limit, then the body checks, and only then reaches ScoreStore, which
 * checks the session and keeps the better score. The leaderboard read takes its boards from the
 * same store and shapes them into the reply. The handlers hold no state of their own between
 * requests.
 */
using System.Security.Claims;
using Melodune.Contracts;
using Melodune.Server.Accounts;
using Melodune.Server.Http;
using Melodune.Server.RateLimits;

namespace Melodune.Server.Scores;

/// <summary>
/// The score service. The two posts need the player's bearer token and act only on that player; the
/// leaderboard read is open.
/// </summary>
public static class ScoreEndpoints
{
    public const int TopCount = 50;
    /// <summary>
    /// Order matters: Leaderboard asks for the boards in this order and places the first two in the
    /// reply by position.
    /// </summary>
    public static readonly string[] Modes = [.. ScoreModes.All];

    /// <summary>
    /// Rank 0 cannot clash with a real standing, since ranks from the store start at 1.
    /// </summary>
    private static readonly LeaderboardStanding NoStanding = new(0, "", 0);

    public static void MapScores(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/" + Routes.UpdateName, UpdateName).RequireAuthorization();
        // the hot post: its session check rides with its first read
        routes.MapPost("/" + Routes.UpdateProgress, UpdateProgress).RequireAuthorization().WithMetadata(new SessionCheckedByEndpoint());
        routes.MapGet("/" + Routes.Leaderboard, Leaderboard);
    }

    /// <summary>
    /// Stores the name that NameProblem hands back, not the raw one from the body.
    /// </summary>
    private static async Task<IResult> UpdateName(HttpRequest request, ClaimsPrincipal principal, AccountStore accounts)
    {
        var body = await JsonBody.ReadAsync<NameRequest>(request);
        if (body?.UserId is null || body.Name is null)
            return Errors.BadJson();
        if (body.UserId != principal.UserId())
            return Errors.Forbidden();
        if (Credentials.NameProblem(body.Name, out var name) is { } problem)
            return Errors.BadRequest(problem);
        if (name is null)
            return Errors.BadRequest($"The name must have 1 to {Credentials.MaxNameLength} characters.");
        await accounts.SetDisplayNameAsync(body.UserId, name);
        return Results.Ok(new ScoreReply("ok"));
    }

    private static async Task<IResult> UpdateProgress(HttpRequest request, ClaimsPrincipal principal, ScoreStore scores, TrackCatalog tracks, SessionStore sessions, ScorePostLimits limits)
    {
        // Counted before the body is read, so malformed and refused posts use up the limit too.
        if (limits.Refuse(principal.UserId(), request.HttpContext.Connection.RemoteIpAddress) is { } retryAfter)
            return Errors.TooManyRequests(request.HttpContext, retryAfter, "Too many score posts; try again later.");
        var body = await JsonBody.ReadAsync<ProgressRequest>(request);
        var refused = Refusal(body, principal, tracks);
        // The store has not been asked yet, so the session is checked here: an ended one gets
        // Unauthorized instead of the refusal.
        if (refused is not null)
            return await sessions.IsActiveAsync(principal.SessionId(), principal.UserId()) ? refused : Errors.Unauthorized();
        var best = await scores.PostAsync(principal.SessionId(), body!.UserId!, body.TrackId!, body.MusicMode!, body.Score!.Value);
        // The reply carries the best score, not the posted one: with 900 stored, a post of 700
        // answers 900. Null means the session has ended.
        return best is { } b ? Results.Ok(new ScoreReply("ok", b)) : Errors.Unauthorized();
    }

    /// <summary>
    /// Null lets the post through. The missing-field check comes first because the later checks,
    /// and the caller's null-forgiving operators, rely on it.
    /// </summary>
    private static IResult? Refusal(ProgressRequest? body, ClaimsPrincipal principal, TrackCatalog tracks)
    {
        if (body?.UserId is null || body.TrackId is null || body.MusicMode is null || body.Score is not { } score)
            return Errors.BadJson();
        if (body.UserId != principal.UserId())
            return Errors.Forbidden();
        if (!Modes.Contains(body.MusicMode, StringComparer.Ordinal))
            return Errors.BadRequest("musicMode must be \"Rockstar\" or \"Legend\".");
        if (score < 0)
            return Errors.BadRequest("score must not be negative.");
        if (!tracks.Contains(body.TrackId))
            return Errors.BadRequest("Unknown trackId.");
        // A score equal to the ceiling passes: with a ceiling of 5000, 5000 is accepted and 5001
        // refused. A null ceiling skips the check.
        if (tracks.Ceiling(body.TrackId, body.MusicMode) is { } ceiling && (long)score > ceiling)
            return Errors.BadRequest("score is more than the track's chart can give in this mode.");
        return null;
    }

    private static async Task<IResult> Leaderboard(string? trackId, string? userId, ScoreStore scores, TrackCatalog tracks)
    {
        if (!tracks.Contains(trackId))
            return Errors.BadRequest("Unknown trackId.");
        // An empty id counts as absent, so no rank is queried and the standing stays null.
        var user = string.IsNullOrEmpty(userId) ? null : userId;
        // a player without a score still gets a standing: the game shows the rows only next to one
        var boards = (await scores.BoardsAsync(trackId!, user, Modes, TopCount))
            .Select(b => new LeaderboardBoard(b.Rank ?? (user is null ? null : NoStanding), b.Top.Select(e => new LeaderboardRow(e.Score, new LeaderboardUser(e.UserName))).ToList()))
            .ToList();
        return Results.Ok(new LeaderboardReply(new LeaderboardBoards(boards[0], boards[1])));
    }
}
