/*
 * Sends the same lines to both outputs of a LogHub and compares them: a StringWriter stands for
 * the terminal, and melodune.log is read back from a temporary folder that Dispose deletes.
 */
namespace Melodune.Platform.Tests;

/// <summary>The log file keeps every line as it was written; the terminal shows only what a player must see.</summary>
public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_terminal_gets_warnings_and_errors_and_the_file_gets_every_line_unchanged()
    {
        var terminal = new StringWriter();
        // The inner block disposes the hub before the file is read, so the checks see a finished
        // file.
        using (var log = new LogHub(_dir, echoToConsole: true, terminal))
        {
            // Sixty equal lines in a row would expose a log that folds repeats together.
            for (int i = 0; i < 60; i++) log.Write(LogLevel.Info, "Perfect");
            log.Write(LogLevel.Info, "Free Songs = Let It Go");
            log.Write(LogLevel.Warning, "Audio is off (--no-audio): running silent");
            log.Write(LogLevel.Error, "The embedded server did not start: no port");
        }

        Assert.Equal(["Warning: Audio is off (--no-audio): running silent", "Error: The embedded server did not start: no port"],
            terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var file = File.ReadAllLines(Path.Combine(_dir, "melodune.log"));
        // 60 repeats plus one other info line, one warning and one error.
        Assert.Equal(63, file.Length);
        // The level is padded to the width of WARNING, and EndsWith skips whatever precedes it.
        Assert.Equal(60, file.Count(l => l.EndsWith(" INFO    Perfect", StringComparison.Ordinal)));
        Assert.Single(file, l => l.EndsWith(" INFO    Free Songs = Let It Go", StringComparison.Ordinal));
        Assert.Single(file, l => l.EndsWith(" WARNING Audio is off (--no-audio): running silent", StringComparison.Ordinal));
    }
}
