/*
 * Checks how the data folder is chosen from the --data-dir option, the DataDir setting or the
 * environment, and that the result carries the source of its name. Each test passes an option (or
 * null) and a loaded configuration to the resolver, then compares the path and source, or the text
 * of the refusal.
 */
namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>Which data folder a run uses, and messages about it that say where its name came from.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null)] // the shipped settings file holds "DataDir": ""
    [InlineData("--DataDir=")]
    [InlineData("--DataDir=   ")]
    public void An_empty_or_missing_setting_means_the_default_folder(string? setting)
    {
        // Null stands for an option that was not given. Either variable may be the source,
        // depending on the environment the tests run in.
        var folder = DataFolder.Resolve(null, GameSettings.Load(setting is null ? [] : [setting]));
        Assert.Contains(folder.source, new[] { "HOME", "XDG_DATA_HOME" });
        Assert.Equal("Melodune", Path.GetFileName(folder.path));
        Assert.True(Path.IsPathRooted(folder.path));
    }

    [Fact]
    public void The_option_wins_over_the_setting_and_each_is_named_as_the_source()
    {
        var chosen = Path.Combine(_dir, "mine");
        var setting = GameSettings.Load([$"--DataDir={chosen}"]);
        // Neither folder exists yet, and both are still accepted.
        Assert.Equal(new DataFolder.Choice(chosen, "--DataDir on the command line"), DataFolder.Resolve(null, setting));
        Assert.Equal(new DataFolder.Choice(Path.Combine(_dir, "other"), "--data-dir"), DataFolder.Resolve(Path.Combine(_dir, "other"), setting));
    }

    [Fact]
    public void A_file_in_the_folder_s_place_or_an_empty_option_is_refused_with_its_source()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        Assert.Equal($"The data folder '{file}' (from --data-dir) is a file, not a folder",
            Assert.Throws<FormatException>(() => DataFolder.Resolve(file, GameSettings.Load([]))).Message);
        Assert.Equal($"The data folder '{file}' (from --DataDir on the command line) is a file, not a folder",
            Assert.Throws<FormatException>(() => DataFolder.Resolve(null, GameSettings.Load([$"--DataDir={file}"]))).Message);
        // An empty option is an error, whereas an empty setting falls back to the default folder.
        Assert.Equal("--data-dir: an empty name is not a folder", Assert.Throws<FormatException>(() => DataFolder.Resolve("", GameSettings.Load([]))).Message);
    }
}
