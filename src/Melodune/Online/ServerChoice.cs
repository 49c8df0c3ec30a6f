using Microsoft.Extensions.Configuration;

namespace Melodune.Online;

/// <summary>Which server the game talks to: its own embedded one, or the one <c>Server:Url</c> names.</summary>
public sealed record ServerChoice(Uri? remote)
{
    /// <summary>Reads <c>Server:Url</c>; a remote server must be reached over HTTPS unless its host is this machine.</summary>
    public static ServerChoice From(IConfiguration c, out string? error)
    {
        error = null;
        var text = c["Server:Url"];
        if (string.IsNullOrWhiteSpace(text)) return new ServerChoice((Uri?)null);
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp))
        {
            error = $"Setting Server:Url: '{text}' is not an http or https address";
            return new ServerChoice((Uri?)null);
        }
        if (url.Scheme == Uri.UriSchemeHttp && !url.IsLoopback)
        {
            error = $"Setting Server:Url: '{text}' must use https (plain http is allowed only for a server on this machine)";
            return new ServerChoice((Uri?)null);
        }
        // Paths of the server's API are relative to its base, which must end in a slash.
        var b = new UriBuilder(url) { Query = "", Fragment = "" };
        if (!b.Path.EndsWith('/')) b.Path += "/";
        return new ServerChoice(b.Uri);
    }
}
