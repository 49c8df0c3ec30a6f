using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Melodune.Platform;

/// <summary>
/// <see cref="ICloudDocuments"/> over the server's document API. Every write goes first into a queue file in the
/// data folder and into the device's copy of the document, then to the server in order; a write the server
/// has not acknowledged survives a crash or a quit and is sent on the next chance. Reads fall back to the
/// device's copy when the server cannot be reached.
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
    private readonly List<QueuedWrite> _queue;

    public HttpCloudDocuments(HttpClient client, ServerAddress server, IAccessTokens tokens, string folder, MainThreadQueue mainThread)
    {
        _client = client;
        _server = server;
        _tokens = tokens;
        _folder = folder;
        _mainThread = mainThread;
        _queue = LoadQueue();
        // What an earlier session could not send goes out now.
        if (_queue.Count > 0) _mainThread.Run(SendPendingAsync, null);
    }

    public int pendingWrites
    {
        get { lock (_sync) return _queue.Count; }
    }

    public void Read(string collection, string id, Action<DocumentRead> done) => _mainThread.Run(() => ReadAsync(collection, id), done);

    public void MergeWrite(string collection, string id, JsonObject fields, Action<DocumentResult>? done = null)
    {
        var write = new QueuedWrite(collection, id, (JsonObject)fields.DeepClone());
        lock (_sync)
        {
            var cached = ReadCache(collection, id) ?? new JsonObject();
            DocumentMerge.Apply(cached, write.fields);
            WriteCache(collection, id, cached);
            _queue.Add(write);
            SaveQueue();
        }
        _mainThread.Run(async () =>
        {
            await SendPendingAsync().ConfigureAwait(false);
            lock (_sync)
                return _queue.Contains(write)
                    ? new DocumentResult(DocumentResultStatus.Failed, "The server cannot be reached; the write is kept and sent later.")
                    : new DocumentResult(DocumentResultStatus.Succeeded, "");
        }, done);
    }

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
                    lock (_sync) WriteCache(collection, id, null);
                    return new DocumentRead(DocumentReadStatus.Missing, null, false, "");
                }
                if (!response.IsSuccessStatusCode) return FromCache(collection, id, $"HTTP {(int)response.StatusCode}");
                JsonObject? fields;
                try { fields = JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)) as JsonObject; }
                catch (JsonException) { fields = null; }
                if (fields is null) return FromCache(collection, id, "the server sent a document that is not a JSON object");
                lock (_sync) WriteCache(collection, id, fields);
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
                _queue.RemoveAll(w => w.collection == collection && w.id == id);
                SaveQueue();
                WriteCache(collection, id, null);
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
                if (_queue.Count == 0) return true;
                head = _queue[0];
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
                _queue.Remove(head);
                SaveQueue();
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
            if (await _server.ResolveAsync($"v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}").ConfigureAwait(false) is not { } url)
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
            var path = CachePath(collection, id);
            if (!File.Exists(path)) return new DocumentRead(DocumentReadStatus.Failed, null, false, error);
            var cached = ReadCache(collection, id);
            return cached is null
                ? new DocumentRead(DocumentReadStatus.Missing, null, true, "")
                : new DocumentRead(DocumentReadStatus.Found, cached, true, "");
        }
    }

    // A file per document, named by a digest of collection and id, so no id can reach outside the folder.
    private string CachePath(string collection, string id)
    {
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(collection + "/" + id)));
        return Path.Combine(_folder, "cache", digest + ".json");
    }

    /// <summary>The cached fields; null when none are cached or the document is known not to exist.</summary>
    private JsonObject? ReadCache(string collection, string id)
    {
        if (PrivateFile.ReadAllText(CachePath(collection, id)) is not { } text) return null;
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>Keeps the fields; null records that the document does not exist.</summary>
    private void WriteCache(string collection, string id, JsonObject? fields) =>
        PrivateFile.WriteAllText(CachePath(collection, id), fields?.ToJsonString() ?? "null");

    private string QueuePath => Path.Combine(_folder, "pending-writes.json");

    private void SaveQueue()
    {
        var array = new JsonArray();
        foreach (var w in _queue)
            array.Add(new JsonObject { ["collection"] = w.collection, ["id"] = w.id, ["fields"] = w.fields.DeepClone() });
        PrivateFile.WriteAllText(QueuePath, array.ToJsonString());
    }

    private List<QueuedWrite> LoadQueue()
    {
        var list = new List<QueuedWrite>();
        if (PrivateFile.ReadAllText(QueuePath) is not { } text) return list;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array) return list;
            foreach (var item in array)
                if (item?["collection"]?.GetValue<string>() is { } c && item["id"]?.GetValue<string>() is { } id && item["fields"] is JsonObject f)
                    list.Add(new QueuedWrite(c, id, (JsonObject)f.DeepClone()));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // A damaged queue is kept aside for whoever looks into it; the game goes on without it.
            try { File.Move(QueuePath, QueuePath + ".damaged", overwrite: true); }
            catch (IOException) { }
        }
        return list;
    }

    private sealed record QueuedWrite(string collection, string id, JsonObject fields);
}
