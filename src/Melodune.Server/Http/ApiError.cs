namespace Melodune.Server.Http;

/// <summary>Error body of every failed call. Account errors carry the published codes; other errors repeat the HTTP status.</summary>
public sealed record ApiError(int Code, string Message);
