/*
 * Prepares and stores songs in two steps, so a player can be asked in between. Prepare reads the
 * files, derives the id from their bytes, and returns early for a song the library already holds;
 * otherwise it finds the lyrics, decodes the audio and builds the chart, all in memory. Commit
 * writes the result into a part folder and renames that into place. Import runs both steps in a
 * row. The decoded samples belong to the PreparedImport, which its holder must dispose whether or
 * not it is committed.
 */
using System.Security.Cryptography;
using Melodune.Game.Play;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// Turns an audio file and its LRC into a song of the game: decoded once into the game's song form, its timed
/// lines made into a chart record, stored under the content's id. Every refusal is one line and keeps nothing.
/// </summary>
public sealed class SongImporter(IMediaDecoder decoder)
{
    public const long MaxAudioBytes = 200L << 20;
    public const long MaxLyricsBytes = 1L << 20;
    /// <summary>
    /// In seconds: 1200, handed to the decoder as its limit.
    /// </summary>
    public const double MaxSeconds = 20 * 60;
    public const int MaxLines = ReadData.MaxLines;
    public const int CoverSize = 512;
    public const int MaxNameLength = 80;
    /// <summary>
    /// Spelled out in three cases because a case-sensitive file system would not find "Song.LRC"
    /// under ".lrc".
    /// </summary>
    private static readonly string[] LyricsExtensions = [".lrc", ".LRC", ".Lrc"];

    /// <summary>Reads, decodes and checks; stores nothing. Throws <see cref="ImportRefused"/> with the reason.</summary>
    public PreparedImport Prepare(ImportSource source, ImportLibrary library)
    {
        // Both files are read whole before anything else, since the id is a hash of their bytes
        // and decides whether any decoding is needed.
        byte[] audio = Read(source.audio, MaxAudioBytes);
        string? lrcPath = source.lrc ?? Beside(source.audio);
        byte[]? lrc = lrcPath is null ? null : Read(lrcPath, MaxLyricsBytes);
        string id = Id(audio, lrc);
        // Find also demands the audio file, so a folder with a readable record but no song.wav
        // does not count as known. The early result carries no audio, which is what marks it as
        // already imported.
        if (library.ReadRecord(id) is { } known && library.Find(id) is not null)
            return new PreparedImport { id = id, record = known };

        string kind = AudioFormat.Of(audio) ?? throw new ImportRefused($"{Name(source.audio)}: not WAV, OGG Vorbis, MP3 or FLAC audio");
        var tags = AudioTags.Read(audio, kind);
        LrcDocument lyrics;
        // An LRC file takes precedence over lyrics embedded in the audio; if it holds no timed
        // line the import is refused, not retried with the embedded ones.
        if (lrc is not null) lyrics = LrcParser.Parse(lrc);
        else if (tags.lyrics is { } embedded) lyrics = LrcParser.Parse(embedded);
        else throw new ImportRefused($"{Name(source.audio)}: no LRC file given or found beside it, and the audio holds no lyrics");
        string lyricsName = lrcPath is null ? Name(source.audio) + " (its lyrics tag)" : Name(lrcPath);
        if (lyrics.lines.Count == 0) throw new ImportRefused($"{lyricsName}: no timed line ([mm:ss.xx] and text)");
        // Checked before decoding, so unusable lyrics are refused without that cost.
        if (lyrics.lines.Count > MaxLines) throw new ImportRefused($"{lyricsName}: {lyrics.lines.Count} timed lines, more than {MaxLines}");

        DecodedAudio decoded;
        try
        {
            decoded = decoder.DecodeAudio(audio, MaxSeconds);
        }
        catch (AudioTooLongException e) { throw new ImportRefused($"{Name(source.audio)}: {e.Message}"); }
        catch (InvalidDataException e) { throw new ImportRefused($"{Name(source.audio)}: {e.Message}"); }
        // From here the samples need an owner: a normal return passes them to the PreparedImport,
        // any exception releases them in the catch below.
        try
        {
            var built = ChartBuilder.Build(id, lyrics, decoded.seconds,
                Title(source.title, lyrics.title, tags.title, source.audio), Artist(source.artist, lyrics.artist, tags.artist));
            // Counts the lines left in the built chart, not those in the LRC: ten timed lines with
            // nine past the audio's end leave one, and the song is refused.
            if (built.record.lyrics.Count < 2)
                throw new ImportRefused(built.droppedPastEnd > 0
                    ? $"{lyricsName}: {built.droppedPastEnd} of {lyrics.lines.Count} timed lines start after the audio's end ({Clock(decoded.seconds)}); a song needs at least 2 within it"
                    : $"{lyricsName}: only one timed line; a song needs at least 2");
            // The generated cover serves both audio without a picture and a picture for which
            // CoverPng gives null.
            byte[] cover = (tags.picture is { } pic ? decoder.CoverPng(pic, CoverSize) : null) ?? decoder.GeneratedCoverPng(id, CoverSize);
            return new PreparedImport
            {
                id = id,
                record = built.record,
                words = built.words,
                audio = decoded,
                cover = cover,
                lyrics = lrc ?? System.Text.Encoding.UTF8.GetBytes(tags.lyrics ?? ""),
                droppedPastEnd = built.droppedPastEnd,
                cutLines = built.cut,
                breaks = lyrics.breaks,
            };
        }
        catch
        {
            decoded.Dispose();
            throw;
        }
    }

    /// <summary>Stores a prepared song whole, or not at all; a song already there is kept as it is.</summary>
    public ImportedSong Commit(PreparedImport prepared, ImportLibrary library)
    {
        if (library.Find(prepared.id) is { } existing) return existing;
        // Reached when Prepare found the song known and it was removed before the commit; there
        // are no samples to write it from.
        if (prepared.audio is null) throw new ImportRefused($"song {prepared.id} is no longer in the library");
        string final = Path.Combine(library.root, prepared.id);
        // Lies under the library's root so the later move is a plain rename; the process id and
        // GUID keep simultaneous imports of one song apart, and the prefix lets RemoveLeftovers
        // find it after a crash.
        string part = Path.Combine(library.root, $"{ImportLibrary.PartPrefix}{prepared.id}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(part);
            using (var wav = new FileStream(Path.Combine(part, ImportLibrary.AudioName), FileMode.CreateNew, FileAccess.Write))
            {
                WriteWav(wav, prepared.audio.pcm);
                // Each file is flushed to disk before the folder is renamed, so a folder under its
                // final name does not appear ahead of its contents.
                wav.Flush(flushToDisk: true);
            }
            WriteFile(Path.Combine(part, ImportLibrary.CoverName), prepared.cover ?? []);
            WriteFile(Path.Combine(part, ImportLibrary.LyricsName), prepared.lyrics ?? []);
            WriteFile(Path.Combine(part, ImportLibrary.RecordName), System.Text.Encoding.UTF8.GetBytes(RecordJson(prepared)));
            try
            {
                Directory.Move(part, final);
            }
            // Another import of the same pair finished first: that one is the song.
            catch (IOException) when (library.Find(prepared.id) is not null) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(part);
            throw new ImportRefused(IsDiskFull(e)
                ? $"not enough disk space in {library.root}: nothing was imported"
                : $"the song could not be stored in {library.root}: {e.Message}");
        }
        finally
        {
            // Clears the part folder when another import won the race or an unexpected exception
            // passes through; after a successful move it no longer exists and nothing happens.
            TryDelete(part);
        }
        // Read back through Find, so the caller gets the song exactly as the library will list it.
        return library.Find(prepared.id) ?? throw new ImportRefused($"the song could not be stored in {library.root}");
    }

    // The chart record as the chart file holds one, with the lines' word times beside it under a key the chart reader skips.
    private static string RecordJson(PreparedImport prepared)
    {
        // Uses the same serializer context as ImportLibrary.ReadRecord, so what is written here
        // can be read there.
        var node = System.Text.Json.JsonSerializer.SerializeToNode(prepared.record, ImportJson.Default.Song)!.AsObject();
        // An "e" that is null is left out of the line altogether instead of being written as null.
        if (node["lyrics"] is System.Text.Json.Nodes.JsonArray lines)
            foreach (var line in lines)
                if (line is System.Text.Json.Nodes.JsonObject o && o["e"] is null) o.Remove("e");
        var words = new System.Text.Json.Nodes.JsonArray();
        foreach (var line in prepared.words)
            words.Add(new System.Text.Json.Nodes.JsonArray(line.Select(w => (System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject { ["t"] = w.t, ["x"] = w.x }).ToArray()));
        node["words"] = words;
        return node.ToJsonString();
    }

    /// <summary>Prepares and stores in one go, as the command line does.</summary>
    public (ImportedSong song, PreparedImport prepared) Import(ImportSource source, ImportLibrary library)
    {
        var prepared = Prepare(source, library);
        // The PreparedImport handed back is already disposed: its title and counts can still be
        // read, but its samples must not be used.
        using (prepared) return (Commit(prepared, library), prepared);
    }

    /// <summary>The same audio and lyrics bytes always give the same id, wherever the files lie.</summary>
    public static string Id(byte[] audio, byte[]? lrc)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Hashing each part first gives fixed 32-byte pieces, so bytes cannot slide between audio
        // and lyrics and give the same id. A missing LRC adds nothing, while an empty one adds its
        // hash, so the two differ.
        hash.AppendData(SHA256.HashData(audio));
        hash.AppendData(lrc is null ? [] : SHA256.HashData(lrc));
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..20];
    }

    /// <summary>The LRC of the same name beside the audio, when there is one.</summary>
    public static string? Beside(string audio)
    {
        // The full path is taken first so that a bare file name still yields a folder to look in.
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(audio)) ?? ".", Path.GetFileNameWithoutExtension(audio));
        return LyricsExtensions.Select(e => stem + e).FirstOrDefault(File.Exists);
    }

    private static byte[] Read(string path, long limit)
    {
        try
        {
            // Tested before opening, because reading from a pipe or device might block or never
            // end. ImportRefused is no IOException, so the catches below let it through.
            if (File.Exists(path) && !RegularFile.IsRegularFile(path)) throw new ImportRefused($"{path} is not a regular file (a device or a pipe)");
            return RegularFile.ReadAllBytes(path, limit);
        }
        catch (FileNotFoundException) { throw new ImportRefused($"{path}: no such file"); }
        catch (DirectoryNotFoundException) { throw new ImportRefused($"{path}: no such file"); }
        catch (UnauthorizedAccessException) { throw new ImportRefused($"{path}: not allowed to read it"); }
        catch (IOException e) { throw new ImportRefused(e.Message); }
    }

    /// <summary>
    /// The first filled name wins: the player's own, then the LRC's, then the audio tag's, and last
    /// the file name.
    /// </summary>
    private static string Title(string? given, string? lrc, string? tag, string audio) =>
        Short(Given(given) ?? Given(lrc) ?? Given(tag) ?? Path.GetFileNameWithoutExtension(audio));

    private static string Artist(string? given, string? lrc, string? tag) => Short(Given(given) ?? Given(lrc) ?? Given(tag) ?? "Unknown artist");

    /// <summary>
    /// Blank text becomes null so that the ?? chains move on to the next candidate.
    /// </summary>
    private static string? Given(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static string Short(string s)
    {
        s = new string(s.Where(c => !char.IsControl(c)).ToArray());
        if (s.Length <= MaxNameLength) return s;
        // When the 80th character is the first half of a surrogate pair the cut falls at 79, since
        // keeping half a pair would leave an invalid string.
        int cut = char.IsHighSurrogate(s[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return s[..cut];
    }

    private static string Name(string path) => Path.GetFileName(path);

    /// <summary>
    /// Fractions are dropped, not rounded: 187.9 gives "3:07".
    /// </summary>
    internal static string Clock(double seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";

    private static void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        f.Write(bytes);
        f.Flush(flushToDisk: true);
    }

    // The cache's form: a 44-byte header, 16-bit stereo at the song rate, then the samples.
    private static void WriteWav(Stream s, ReadOnlySpan<byte> pcm)
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + pcm.Length));
        "WAVEfmt "u8.CopyTo(h[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[22..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[24..], DecodedAudio.SampleRate);
        // Bytes per second: two channels of 2 bytes make 4 per sample frame, the same 4 written
        // next as the block size.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[28..], DecodedAudio.SampleRate * 4);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[32..], 4);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)pcm.Length);
        s.Write(h);
        s.Write(pcm);
    }

    // ENOSPC, or the quota's EDQUOT.
    private static bool IsDiskFull(Exception e) => (e.HResult & 0xFFFF) is 28 or 122 || e.Message.Contains("No space left", StringComparison.Ordinal);

    /// <summary>
    /// A failed delete is swallowed so it cannot replace the refusal or the finished import; the
    /// folder left behind still has the part prefix.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) FolderTree.Delete(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
