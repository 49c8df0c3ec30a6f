namespace Melodune.Platform;

/// <summary>
/// The base address of the game's server, known now (a remote server) or once the embedded one has started: the
/// first frame need not wait for it, only the first request does.
/// </summary>
public sealed class ServerAddress(Task<Uri> address)
{
    public ServerAddress(Uri address) : this(Task.FromResult(address)) { }

    /// <summary>The base (ending in a slash); null when the server could not be started.</summary>
    public async Task<Uri?> GetAsync()
    {
        try { return await address.ConfigureAwait(false); }
        catch (Exception) when (address.IsFaulted || address.IsCanceled) { return null; }
    }

    /// <summary>An address relative to the server's base; null when there is no server.</summary>
    public async Task<Uri?> ResolveAsync(string relative) => await GetAsync().ConfigureAwait(false) is { } b ? new Uri(b, relative) : null;
}
