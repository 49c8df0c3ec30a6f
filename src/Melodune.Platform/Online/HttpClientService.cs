/*
 * Carries out general HTTP requests and reports each result as an HttpOutcome. Send queues the
 * work, SendAsync resolves the address and performs the transfer, and Content builds the body. Bad
 * addresses, lost connections, time-outs and error statuses become outcome kinds, so callers check
 * the kind instead of catching these exceptions.
 */
using System.Net.NetworkInformation;

namespace Melodune.Platform;

/// <summary><see cref="IHttpService"/> over <see cref="HttpClient"/>; its time-out bounds every transfer.</summary>
/// <remarks>An address that starts with "/" is taken relative to <paramref name="server"/>.</remarks>
public sealed class HttpClientService(HttpClient client, MainThreadQueue mainThread, Func<bool>? reachable = null, ServerAddress? server = null) : IHttpService
{
    /// <summary>
    /// A supplied probe decides alone; the system's network check is used only when there is none.
    /// </summary>
    public bool networkReachable => reachable?.Invoke() ?? NetworkInterface.GetIsNetworkAvailable();

    public void Send(HttpRequestData request, Action<HttpOutcome> done) => mainThread.Run(() => SendAsync(request), done);

    private async Task<HttpOutcome> SendAsync(HttpRequestData r)
    {
        Uri url;
        // With no server given, a path such as "/songs" falls to the check below. Unix parses it
        // as an absolute file address, so the scheme must be tested as well.
        if (r.url.StartsWith('/') && server is not null)
        {
            if (await server.ResolveAsync(r.url.TrimStart('/')).ConfigureAwait(false) is not { } resolved)
                return new HttpOutcome(HttpOutcomeKind.ConnectionError, 0, [], "The server could not be started");
            url = resolved;
        }
        else if (!Uri.TryCreate(r.url, UriKind.Absolute, out url!) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            return new HttpOutcome(HttpOutcomeKind.DataProcessingError, 0, [], "Not an address: " + r.url);
        using var message = new HttpRequestMessage(new HttpMethod(r.method), url);
        message.Content = Content(r);
        // Content headers such as Content-Type are not accepted on the request and are dropped
        // here without an error; the type has to come through contentType.
        foreach (var (name, value) in r.headers) message.Headers.TryAddWithoutValidation(name, value);
        try
        {
            using var response = await client.SendAsync(message).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // A 404 is a ProtocolError that still carries its status and body, while anything
            // below 400 is a Success.
            return status >= 400
                ? new HttpOutcome(HttpOutcomeKind.ProtocolError, status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}")
                : new HttpOutcome(HttpOutcomeKind.Success, status, body, "");
        }
        catch (HttpRequestException e)
        {
            return new HttpOutcome(HttpOutcomeKind.ConnectionError, 0, [], e.Message);
        }
        catch (TaskCanceledException)
        {
            // No cancellation token is passed to the client, so a cancelled task means its
            // time-out ran out.
            return new HttpOutcome(HttpOutcomeKind.ConnectionError, 0, [], "Request timeout");
        }
    }

    /// <summary>
    /// The first of form, multipart and body that is set wins, and the others are ignored. The
    /// message owns the returned content and disposes it.
    /// </summary>
    private static HttpContent? Content(HttpRequestData r)
    {
        if (r.form is { } fields) return new FormUrlEncodedContent(fields);
        if (r.multipart is { } sections)
        {
            var multipart = new MultipartFormDataContent();
            foreach (var s in sections)
            {
                var part = new ByteArrayContent(s.data);
                if (s.contentType is not null) part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(s.contentType);
                // The overload without a file name is needed for plain fields, since a null file
                // name is not accepted by the other.
                if (s.fileName is null) multipart.Add(part, s.name);
                else multipart.Add(part, s.name, s.fileName);
            }
            return multipart;
        }
        if (r.body is null) return null;
        var content = new ByteArrayContent(r.body);
        if (r.contentType is not null) content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(r.contentType);
        return content;
    }
}
