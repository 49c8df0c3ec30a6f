/*
 * Checks how ServerChoice reads the Server:Url setting from an in-memory configuration, giving
 * either a remote address, no remote, or an error that names the setting.
 */
using Melodune.Online;
using Microsoft.Extensions.Configuration;

namespace Melodune.Game.Tests.Online;

public class ServerChoiceTests
{
    [Theory]
    [InlineData("", null, false)]
    [InlineData("https://scores.example.com", "https://scores.example.com/", false)]
    [InlineData("https://scores.example.com/melodune", "https://scores.example.com/melodune/", false)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/", false)]
    [InlineData("http://localhost:5080", "http://localhost:5080/", false)]
    [InlineData("http://scores.example.com", null, true)]
    [InlineData("ftp://scores.example.com", null, true)]
    [InlineData("scores.example.com", null, true)]
    public void A_remote_server_must_be_https_unless_it_is_on_this_machine(string url, string? chosen, bool refused)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Server:Url"] = url }).Build();
        var choice = ServerChoice.From(config, out var error);
        Assert.Equal(refused, error is not null);
        if (refused) Assert.Contains("Server:Url", error);
        Assert.Equal(chosen, choice.remote?.ToString());
    }
}
