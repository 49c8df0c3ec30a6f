using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Contracts;

namespace Melodune.Platform;

/// <summary>
/// <see cref="ICloudDocuments"/> over the server's document API. Every write goes first into a journal in the
/// data folder and into the device's copy of the document, then to the server in order; a write the server
/// has not acknowledged survives a crash or a quit and is sent on the next chance. A write this device cannot
/// keep (full disk, read-only folder, something else in the files' place) is still sent, and said so once.
/// Reads fall back to the device's copy when the server cannot be reached.
/// </summary>
public sealed class HttpCloudDocuments : ICloudDocuments
{
    private readonly HttpClient _client;
    private readonly ServerAddress _server;
    private readonly IAccessTokens _tokens;
    private readonly MainThreadQueue _mainThread;
    private readonly string _folder;
    private readonly object _sync = new();
    // One network operation at a time: reads, writes and deletes reach the server in the order they were made.
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly LinkedList<QueuedWrite> _queue;
    private readonly WriteJournal _journal;
    // A failure to keep a write is told once, until a write is kept again.
    private bool _keepFailed;

    /// <summary>A device copy larger than this is not read as one.</summary>
    public const long MaxCacheBytes = 16L << 20;

    public HttpCloudDocuments(HttpClient client, ServerAddress server, IAccessTokens tokens, string folder, MainThreadQueue mainThread)
    {
        _client = client;
        _server = server;
        _tokens = tokens;
        _folder = folder;
        _mainThread = mainThread;
        _journal = new WriteJournal(Path.Combine(folder, "pending-writes.json"));
        _queue = new LinkedList<QueuedWrite>(_journal.Load(out var problem));
        if (problem is not null) _mainThread.Post(() => Debug.LogError($"The queue of waiting writes {_journal.path} was damaged: {problem}"));
        // What an earlier session could not send goes out now.
        if (_queue.Count > 0) _mainThread.Run(SendPendingAsync, null);
    }

    public int pendingWrites
    {
        get { lock (_sync) return _queue.Count; }
    }

    public void Read(string collection, string id, Action<DocumentRead> done) => _mainThread.Run(() => ReadAsync(collection, id), done);

    public event Action<string>? deviceCopyFailed;

    public void MergeWrite(string collection, string id, JsonObject fields, Action<DocumentResult>? done = null)
    {
        string? failure;
        QueuedWrite write;
        lock (_sync)
        {
            write = new QueuedWrite(_journal.NextSeq(), collection, id, (JsonObject)fields.DeepClone());
            // In the queue first: whatever the disk does, the write goes to the server.
            _queue.AddLast(write);
            failure = Keep(write);
        }
        ReportKeep(failure);
        _mainThread.Run(async () =>
        {
            await SendPendingAsync().ConfigureAwait(false);
            lock (_sync)
                return write.done
                    ? new DocumentResult(DocumentResultStatus.Succeeded, "")
                    : new DocumentResult(DocumentResultStatus.Failed, "The server cannot be reached; the write is kept and sent later.");
        }, done);
    }

    // The journal line, then the device's copy; what could not be written, or null.
    private string? Keep(QueuedWrite write)
    {
        string? failure = null;
        try { _journal.Append(write); }
        catch (Exception e) when (IsDiskFault(e)) { failure = $"the write could not be queued in {_journal.path} ({e.Message})"; }
        var (state, cached) = ReadCache(write.collection, write.id);
        if (state == CacheState.Unreadable) return failure ?? "the copy of the document on this device cannot be read";
        cached ??= new JsonObject();
        DocumentMerge.Apply(cached, write.fields);
        return TryWriteCache(write.collection, write.id, cached) is { } error ? failure ?? error : failure;
    }

    private void ReportKeep(string? failure)
    {
        if (failure is null)
        {
            _keepFailed = false;
            return;
        }
        if (_keepFailed) return;
        _keepFailed = true;
        Debug.LogError($"This device could not keep a copy of a write: {failure}; it is sent to the server all the same");
        deviceCopyFailed?.Invoke(failure);
    }

    private static bool IsDiskFault(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    public void Delete(string collection, string id, Action<DocumentResult> done) => _mainThread.Run(() => DeleteAsync(collection, id), done);

    private async Task<DocumentRead> ReadAsync(string collection, string id)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            // The server's copy is behind while writes wait; the device's copy already holds them.
            if (!await SendQueueAsync().ConfigureAwait(false)) return FromCache(collection, id, "writes are waiting for the server");
            var (response, error) = await SendAsync(HttpMethod.Get, collection, id, null).ConfigureAwait(false);
            using (response)
            {
                if (response is null) return FromCache(collection, id, error);
                if (response.StatusCode == HttpStatusCode.NotFound)
                {
                    lock (_sync) TryWriteCache(collection, id, null);
                    return new DocumentRead(DocumentReadStatus.Missing, null, false, "");
                }
                if (!response.IsSuccessStatusCode) return FromCache(collection, id, $"HTTP {(int)response.StatusCode}");
                JsonObject? fields;
                try { fields = JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)) as JsonObject; }
                catch (JsonException) { fields = null; }
                if (fields is null) return FromCache(collection, id, "the server sent a document that is not a JSON object");
                lock (_sync) TryWriteCache(collection, id, fields);
                return new DocumentRead(DocumentReadStatus.Found, fields, false, "");
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task<DocumentResult> DeleteAsync(string collection, string id)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            await SendQueueAsync().ConfigureAwait(false);
            var (response, error) = await SendAsync(HttpMethod.Delete, collection, id, null).ConfigureAwait(false);
            using (response)
            {
                if (response is null) return new DocumentResult(DocumentResultStatus.Failed, error);
                if (!response.IsSuccessStatusCode && response.StatusCode != HttpStatusCode.NotFound)
                    return new DocumentResult(DocumentResultStatus.Failed, $"HTTP {(int)response.StatusCode}");
            }
            lock (_sync)
            {
                for (var node = _queue.First; node is not null;)
                {
                    var next = node.Next;
                    if (node.Value.collection == collection && node.Value.id == id)
                    {
                        node.Value.done = true;
                        _queue.Remove(node);
                    }
                    node = next;
                }
                try { _journal.Rewrite(_queue); }
                catch (Exception e) when (IsDiskFault(e)) { }
                TryWriteCache(collection, id, null);
            }
            return new DocumentResult(DocumentResultStatus.Succeeded, "");
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task<bool> SendPendingAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try { return await SendQueueAsync().ConfigureAwait(false); }
        finally { _gate.Release(); }
    }

    /// <summary>Sends the queue from its head; false when it stopped because the server cannot take a write now.</summary>
    private async Task<bool> SendQueueAsync()
    {
        while (true)
        {
            QueuedWrite head;
            lock (_sync)
            {
                if (_queue.First is not { } first) return true;
                head = first.Value;
            }
            var (response, _) = await SendAsync(HttpMethod.Patch, head.collection, head.id, head.fields).ConfigureAwait(false);
            using (response)
            {
                if (response is null) return false;
                int status = (int)response.StatusCode;
                // Unavailable or not signed in yet: keep it. Refused for its contents: it will never be taken, and
                // keeping it would hold back every write after it.
                if (status >= 500 || status == 401 || status == 429) return false;
            }
            lock (_sync)
            {
                head.done = true;
                _queue.RemoveFirst();
                // A done line that cannot be written only sends the write again next time.
                try { _journal.MarkDone(head, _queue); }
                catch (Exception e) when (IsDiskFault(e)) { }
            }
        }
    }

    /// <summary>One request with the access token; refused as unauthorised, the token is refreshed and it is sent once more.</summary>
    private async Task<(HttpResponseMessage? response, string error)> SendAsync(HttpMethod method, string collection, string id, JsonObject? body)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var token = await _tokens.GetAccessTokenAsync(id, forceRefresh: attempt > 0).ConfigureAwait(false);
            if (token is null) return (null, _tokens.sessionEnded ? "signed out: the server ended this device's session" : "not signed in, or the account service cannot be reached");
            if (await _server.ResolveAsync($"{Routes.Documents}/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}").ConfigureAwait(false) is not { } url)
                return (null, "the server could not be started");
            var request = new HttpRequestMessage(method, url);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            HttpResponseMessage response;
            try
            {
                response = await _client.SendAsync(request).ConfigureAwait(false);
            }
            catch (HttpRequestException e) { return (null, e.Message); }
            catch (TaskCanceledException) { return (null, "Request timeout"); }
            finally { request.Dispose(); }
            if (response.StatusCode != HttpStatusCode.Unauthorized || attempt > 0) return (response, "");
            response.Dispose();
        }
        return (null, "unauthorised");
    }

    private DocumentRead FromCache(string collection, string id, string error)
    {
        lock (_sync)
        {
            var (state, cached) = ReadCache(collection, id);
            return state switch
            {
                CacheState.Fields => new DocumentRead(DocumentReadStatus.Found, cached, true, ""),
                CacheState.KnownMissing => new DocumentRead(DocumentReadStatus.Missing, null, true, ""),
                _ => new DocumentRead(DocumentReadStatus.Failed, null, false, error),
            };
        }
    }

    // A file per document, named by a digest of collection and id, so no id can reach outside the folder.
    private string CachePath(string collection, string id)
    {
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(collection + "/" + id)));
        return Path.Combine(_folder, "cache", digest + ".json");
    }

    private enum CacheState { None, Unreadable, KnownMissing, Fields }

    /// <summary>The cached fields. A copy that is damaged, too large or not a regular file is unreadable, never "missing".</summary>
    private (CacheState state, JsonObject? fields) ReadCache(string collection, string id)
    {
        var path = CachePath(collection, id);
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return (CacheState.None, null);
            text = RegularFile.ReadAllText(path, MaxCacheBytes);
        }
        catch (FileNotFoundException) { return (CacheState.None, null); }
        catch (Exception e) when (IsDiskFault(e)) { return (CacheState.Unreadable, null); }
        try
        {
            var node = JsonNode.Parse(text);
            if (node is null) return (CacheState.KnownMissing, null);
            return node is JsonObject o ? (CacheState.Fields, o) : (CacheState.Unreadable, null);
        }
        catch (JsonException) { return (CacheState.Unreadable, null); }
    }

    /// <summary>Keeps the fields (null records that the document does not exist); what went wrong, or null.</summary>
    private string? TryWriteCache(string collection, string id, JsonObject? fields)
    {
        var path = CachePath(collection, id);
        try
        {
            PrivateFile.WriteAllText(path, fields?.ToJsonString() ?? "null");
            return null;
        }
        catch (Exception e) when (IsDiskFault(e)) { return $"the copy of the document could not be written ({e.Message})"; }
    }
}
