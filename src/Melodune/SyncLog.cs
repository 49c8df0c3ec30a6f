using System.Diagnostics;
using System.Globalization;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// For the sync measurement: per frame, the clock reading (Stopwatch ticks) at which the frame reached the
/// display and the song's position on the engine clock in that frame, with its pitch and the frames so far
/// in which the field caught up with the song. The song is the longest clip playing; a line names each new clip, another its
/// audio file once known.
/// </summary>
public sealed class SyncLog : IDisposable
{
    private readonly StreamWriter _out;
    private AudioClip? _clip;
    private bool _fileWritten;

    public SyncLog(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _out = new StreamWriter(file, append: false);
        _out.WriteLine($"ticks-per-second {Stopwatch.Frequency}");
    }

    public void Frame(Engine engine, RaylibBackend backend)
    {
        // A frame that drew nothing showed no song position.
        if (!engine.frameDrawn) return;
        AudioSource? song = null;
        var sources = engine.Audio.sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.isPlaying && s.clip is { } c && (song?.clip is not { } best || c.length > best.length)) song = s;
        }
        if (song?.clip is not { } clip) return;
        if (!ReferenceEquals(clip, _clip))
        {
            _clip = clip;
            _fileWritten = false;
            _out.WriteLine($"clip {clip.name}");
        }
        if (!_fileWritten && clip.fileResolved)
        {
            _out.WriteLine($"file {clip.file}");
            _fileWritten = true;
        }
        // Formatted on the stack: the line of every frame allocates nothing.
        Span<char> line = stackalloc char[128];
        if (line.TryWrite(CultureInfo.InvariantCulture,
                $"f {backend.lastPresentTimestamp} {song.timeExact:F6} {song.pitch:F4} {engine.Time.songCatchUps}", out int n))
            _out.WriteLine(line[..n]);
    }

    public void Dispose() => _out.Dispose();
}
