namespace Melodune.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message, float time);

/// <summary>
/// The debug log: a rolling file in the data folder and an in-memory capture tests and tools read get every line;
/// the terminal only warnings and errors, so that a player's terminal stays quiet in normal play.
/// </summary>
public sealed class LogHub : IDisposable
{
    private const long MaxFileBytes = 2 * 1024 * 1024;
    private readonly List<LogEntry> _captured = new();
    private readonly string? _directory;
    private StreamWriter? _file;
    private long _fileBytes;

    private readonly TextWriter? _console;

    /// <param name="console">Where echoed lines go (standard error when null).</param>
    public LogHub(string? directory, bool echoToConsole, TextWriter? console = null)
    {
        _directory = directory;
        this.echoToConsole = echoToConsole;
        _console = console;
        if (directory is null) return;
        try
        {
            Directory.CreateDirectory(directory);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file unavailable: {e.Message}");
        }
    }

    public bool echoToConsole { get; set; }
    public IReadOnlyList<LogEntry> captured => _captured;
    /// <summary>
    /// Once this many entries are held, new ones are not captured and the earlier ones stay until
    /// ClearCapture.
    /// </summary>
    public int captureLimit { get; set; } = 100_000;
    public event Action<LogEntry>? Logged;

    public string? filePath => _directory is null ? null : Path.Combine(_directory, "melodune.log");

    public void Write(LogLevel level, string message)
    {
        float t = Engine.HasCurrent ? Engine.Current.Time.time : 0;
        var entry = new LogEntry(level, message, t);
        if (_captured.Count < captureLimit) _captured.Add(entry);
        if (echoToConsole && level >= LogLevel.Warning) (_console ?? Console.Error).WriteLine($"{level}: {message}");
        WriteFile(entry);
        Logged?.Invoke(entry);
    }

    public void ClearCapture() => _captured.Clear();

    private void OpenFile()
    {
        var path = filePath!;
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        // Append mode continues a file left by an earlier run, so the count starts from its
        // present length.
        _fileBytes = _file.BaseStream.Length;
    }

    private void WriteFile(LogEntry e)
    {
        if (_file is null) return;
        // The engine's clock sits next to the wall clock, so a run can be read in the game's own seconds.
        double clock = Engine.HasCurrent ? Engine.Current.Time.unscaledTimeAsDouble : 0;
#pragma warning disable RS0030 // a log line carries the real time it was written, whatever clock the engine runs on
        // A warning at engine time 12.5 gives the UTC time, 12.500 padded to ten columns, WARNING
        // and the message; the invariant culture keeps the decimal point whatever the system's
        // language.
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:O} {clock,10:0.000} {e.level.ToString().ToUpperInvariant(),-7} {e.message}");
#pragma warning restore RS0030
        try
        {
            _file.WriteLine(line);
            _fileBytes += line.Length + 1;
            // Checked after the write, so a file can pass the limit by its last line.
            if (_fileBytes > MaxFileBytes) Roll();
        }
        catch (IOException) { _file = null; }
    }

    // Keeps one previous file: melodune.log.1.
    private void Roll()
    {
        // The writer is closed before the rename, which frees the name for OpenFile to create an
        // empty file. An IOException on the way is caught in WriteFile and ends file output.
        _file?.Dispose();
        var path = filePath!;
        File.Move(path, path + ".1", overwrite: true);
        OpenFile();
    }

    public void Dispose()
    {
        _file?.Dispose();
        // Later writes then skip the file but still reach the other outputs.
        _file = null;
    }
}
