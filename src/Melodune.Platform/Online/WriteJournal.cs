using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Melodune.Platform;

/// <summary>A document write that the server has not acknowledged yet; <see cref="seq"/> orders it among all writes.</summary>
internal sealed class QueuedWrite(long seq, string collection, string id, JsonObject fields)
{
    public long seq { get; } = seq;
    public string collection { get; } = collection;
    public string id { get; } = id;
    public JsonObject fields { get; } = fields;
    /// <summary>Acknowledged by the server, or dropped with its document.</summary>
    public bool done { get; set; }
}

/// <summary>
/// The waiting writes on disk as an append-only journal: one line per write made (synced before the write counts
/// as kept) and one line per write done. A write and a send each cost one short append, whatever waits; the file
/// is rewritten with only the waiting writes once most of its lines are done ones, and emptied when nothing waits.
/// A last line cut short by a crash is a write that was never kept and is left out.
/// </summary>
internal sealed class WriteJournal(string path)
{
    /// <summary>A queue file larger than this is not read as one.</summary>
    public const long MaxFileBytes = 64L << 20;
    // Done lines tolerated before a rewrite: at least this many, and at least as many as the waiting writes.
    private const int CompactAfter = 1024;

    private int _doneLines;
    private long _nextSeq = 1;

    public string path { get; } = path;

    public long NextSeq() => _nextSeq++;

    /// <summary>
    /// The waiting writes in order. <paramref name="problem"/> says what was wrong with the file when something
    /// was (damaged, not a regular file, an older format rewritten); the writes that could be read are kept.
    /// </summary>
    public List<QueuedWrite> Load(out string? problem)
    {
        problem = null;
        var writes = new List<QueuedWrite>();
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return writes;
            text = RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileNotFoundException) { return writes; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{e.Message}; it is set aside {SetAside()}";
            return writes;
        }
        bool rewrite;
        if (text.TrimStart().StartsWith('['))
        {
            rewrite = true;
            if (!ReadArray(text, writes)) problem = "the waiting writes could not be read; " + CopyAside();
        }
        else
        {
            int damaged = ReadLines(text, writes, out bool tornTail);
            rewrite = tornTail || damaged > 0 || _doneLines > 0;
            if (damaged > 0) problem = $"{damaged} line(s) could not be read and are left out; " + CopyAside();
        }
        _nextSeq = writes.Count == 0 ? _nextSeq : Math.Max(_nextSeq, writes.Max(w => w.seq) + 1);
        if (rewrite) Rewrite(writes);
        return writes;
    }

    /// <summary>Adds the write to the file and syncs it; an exception says why it could not be kept.</summary>
    public void Append(QueuedWrite write)
    {
        var line = new JsonObject
        {
            ["seq"] = write.seq,
            ["collection"] = write.collection,
            ["id"] = write.id,
            ["fields"] = write.fields.DeepClone(),
        }.ToJsonString();
        AppendLine(line, sync: true);
    }

    /// <summary>
    /// Records that the write is done. Not synced: a done line lost with the machine's power only sends that
    /// write again, after the ones before it, which leaves the document as it was.
    /// </summary>
    public void MarkDone(QueuedWrite write, IReadOnlyCollection<QueuedWrite> waiting)
    {
        if (waiting.Count == 0)
        {
            // Nothing waits: an empty file says so, whatever it held.
            using (var fs = OpenForWrite(FileMode.Create)) fs.Flush(flushToDisk: false);
            _doneLines = 0;
            return;
        }
        AppendLine($"{{\"done\":{write.seq}}}", sync: false);
        if (++_doneLines >= CompactAfter && _doneLines >= waiting.Count) Rewrite(waiting);
    }

    /// <summary>The file anew with only <paramref name="waiting"/> in it, replaced atomically.</summary>
    public void Rewrite(IEnumerable<QueuedWrite> waiting)
    {
        var sb = new StringBuilder();
        foreach (var w in waiting)
        {
            if (w.done) continue;
            sb.Append(new JsonObject { ["seq"] = w.seq, ["collection"] = w.collection, ["id"] = w.id, ["fields"] = w.fields.DeepClone() }.ToJsonString());
            sb.Append('\n');
        }
        PrivateFile.WriteAllText(path, sb.ToString());
        _doneLines = 0;
    }

    private void AppendLine(string line, bool sync)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        using var fs = OpenForWrite(FileMode.Append);
        fs.Write(bytes);
        fs.Flush(flushToDisk: sync);
    }

    private FileStream OpenForWrite(FileMode mode)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Only a regular file is written to: a pipe in its place would block, a device would swallow the write.
        if (FileKind.Of(path) is { } kind && kind != FileKind.Regular) throw new IOException($"{path} is not a regular file ({kind})");
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    private int ReadLines(string text, List<QueuedWrite> writes, out bool tornTail)
    {
        var bySeq = new Dictionary<long, QueuedWrite>();
        int damaged = 0;
        var lines = text.Split('\n');
        // A file that does not end in a newline ends in a line whose writing was cut short.
        tornTail = lines[^1].Length > 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            bool last = i == lines.Length - 1;
            JsonObject? o = null;
            try { o = JsonNode.Parse(line) as JsonObject; }
            catch (JsonException) { }
            if (o is null)
            {
                if (!last) damaged++;
                continue;
            }
            if (last && tornTail && !line.EndsWith('}')) continue;
            try
            {
                if (o["done"] is JsonValue d)
                {
                    _doneLines++;
                    if (bySeq.Remove(d.GetValue<long>(), out var w)) w.done = true;
                    continue;
                }
                if (o["seq"]?.GetValue<long>() is { } seq && o["collection"]?.GetValue<string>() is { } c
                    && o["id"]?.GetValue<string>() is { } id && o["fields"] is JsonObject f)
                {
                    var write = new QueuedWrite(seq, c, id, (JsonObject)f.DeepClone());
                    bySeq[seq] = write;
                    writes.Add(write);
                    _nextSeq = Math.Max(_nextSeq, seq + 1);
                }
                else damaged++;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException) { damaged++; }
        }
        writes.RemoveAll(w => w.done);
        return damaged;
    }

    // The queue as an older version kept it: one JSON array, rewritten whole.
    private bool ReadArray(string text, List<QueuedWrite> writes)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array) return false;
            foreach (var item in array)
                if (item?["collection"]?.GetValue<string>() is { } c && item["id"]?.GetValue<string>() is { } id && item["fields"] is JsonObject f)
                    writes.Add(new QueuedWrite(_nextSeq++, c, id, (JsonObject)f.DeepClone()));
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { return false; }
    }

    private string CopyAside()
    {
        try
        {
            File.Copy(path, path + ".damaged", overwrite: true);
            return $"the file as it was is kept as {path}.damaged";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"it could not be kept aside ({e.Message})"; }
    }

    private string SetAside()
    {
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, path + ".damaged");
            else File.Move(path, path + ".damaged", overwrite: true);
            return $"as {path}.damaged";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"but could not be ({e.Message})"; }
    }
}
