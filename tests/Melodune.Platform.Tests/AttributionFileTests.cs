using System.Diagnostics;

namespace Melodune.Platform.Tests;

/// <summary>What stands in place of the attribution files never holds up or sinks a start.</summary>
public sealed class AttributionFileTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string> Hostile => new()
    {
        { AttributionRecorder.InstallIdFile, "fifo" },
        { AttributionRecorder.InstallIdFile, "/dev/zero" },
        { AttributionRecorder.InstallIdFile, "/dev/urandom" },
        { AttributionRecorder.InstallIdFile, "folder" },
        { AttributionRecorder.FileName, "fifo" },
        { AttributionRecorder.FileName, "/dev/zero" },
        { AttributionRecorder.FileName, "folder" },
    };

    [Theory, MemberData(nameof(Hostile))]
    public async Task A_pipe_a_device_or_a_folder_in_place_of_an_attribution_file_is_at_most_a_warning(string file, string kind)
    {
        Directory.CreateDirectory(_game.dataPath);
        var path = Path.Combine(_game.dataPath, file);
        if (kind == "fifo") Process.Start("mkfifo", path)!.WaitForExit();
        else if (kind == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, kind);

        // Run apart, so that a hang fails the test instead of stopping the run.
        await Task.Run(() => AttributionRecorder.GetInstance("KEY-1234").Connect()).WaitAsync(TimeSpan.FromMinutes(1));

        var log = _game.engine.Log.captured;
        if (file == AttributionRecorder.InstallIdFile && kind != "folder")
        {
            // A new id replaces what was no id, and the session is recorded with it.
            var id = File.ReadAllText(path);
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Contains(id, File.ReadAllText(Path.Combine(_game.dataPath, AttributionRecorder.FileName)));
            Assert.Contains(log, e => e.message == "Attribution session recorded (key ****1234)");
        }
        else Assert.Contains(log, e => e.level == LogLevel.Warning && e.message.StartsWith("Attribution session not recorded: ", StringComparison.Ordinal));
    }
}
