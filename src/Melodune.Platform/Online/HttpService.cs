namespace Melodune.Platform;

/// <summary>How one transfer ended, as the game's request helper tells its callers.</summary>
public enum HttpOutcomeKind
{
    Success,
    /// <summary>No response at all: refused, unreachable, timed out.</summary>
    ConnectionError,
    /// <summary>A response with an HTTP error status (400 or above).</summary>
    ProtocolError,
    DataProcessingError,
}

public sealed record HttpOutcome(HttpOutcomeKind kind, int status, byte[] body, string error)
{
    public string text => System.Text.Encoding.UTF8.GetString(body);
}

/// <summary>One section of a multipart form.</summary>
public sealed record MultipartSection(string name, byte[] data, string? fileName = null, string? contentType = null);

/// <summary>A request to send: a verb, an address, and at most one kind of body.</summary>
public sealed record HttpRequestData(string method, string url)
{
    public byte[]? body { get; init; }
    public string? contentType { get; init; }
    /// <summary>Sent as a plain form (one text field each).</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? form { get; init; }
    public IReadOnlyList<MultipartSection>? multipart { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> headers { get; init; } = [];
}

/// <summary>The platform's HTTP client with its reachability test; completions arrive on the main thread.</summary>
public interface IHttpService
{
    /// <summary>Whether the network can be used at all right now.</summary>
    bool networkReachable { get; }

    void Send(HttpRequestData request, Action<HttpOutcome> done);
}
