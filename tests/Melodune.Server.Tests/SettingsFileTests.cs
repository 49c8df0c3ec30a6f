/*
 * Checks where the settings file named under SettingsFile.Key ranks among the configuration
 * sources, and that naming a missing file throws instead of being skipped. Both tests give the
 * path on a command line source before they call AddSettingsFile, which finds the file through the
 * configuration built so far. They work on a bare ConfigurationManager, so no server starts.
 */
using Melodune.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Melodune.Server.Tests;

/// <summary>The operator's settings file sits between the shipped defaults and the environment and command line.</summary>
public sealed class SettingsFileTests
{
    [Fact]
    public void Overrides_the_shipped_file_and_yields_to_the_command_line()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-settings-test-").FullName;
        try
        {
            var shipped = Path.Combine(dir, "appsettings.json");
            // Provider is in both files, Minutes only in this one, and Urls in both files and on
            // the command line, so each key shows one step of the order.
            File.WriteAllText(shipped, """{"Storage":{"Provider":"Sqlite"},"Lockout":{"Minutes":5},"Urls":"http://shipped"}""");
            var operators = Path.Combine(dir, "settings.json");
            File.WriteAllText(operators, """{"Storage":{"Provider":"Postgres"},"Urls":"http://file"}""");
            var config = new ConfigurationManager();
            config.AddJsonFile(shipped);
            config.AddCommandLine([$"--{SettingsFile.Key}={operators}", "--Urls=http://command-line"]);

            config.AddSettingsFile();

            Assert.Equal("Postgres", config["Storage:Provider"]);
            Assert.Equal("5", config["Lockout:Minutes"]);
            Assert.Equal("http://command-line", config["Urls"]);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_named_file_that_is_missing_stops_the_start()
    {
        var config = new ConfigurationManager();
        config.AddCommandLine([$"--{SettingsFile.Key}=/nonexistent/melodune/settings.json"]);
        var e = Assert.Throws<FileNotFoundException>(config.AddSettingsFile);
        Assert.Contains("/nonexistent/melodune/settings.json", e.Message);
    }
}
