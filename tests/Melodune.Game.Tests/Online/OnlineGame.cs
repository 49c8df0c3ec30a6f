using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Tests.Scenes;
using Melodune.Online;
using Melodune.Platform;
using Microsoft.Extensions.Configuration;
using Melodune.Game.Models;

namespace Melodune.Game.Tests.Online;

/// <summary>
/// One launch of the game headless with its real online services: the embedded server in the data folder (or
/// the server at <c>serverUrl</c>). Disposing it closes the game as a player closing the window does.
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    private readonly OnlineSetup _online;
    private bool _closed;

    public OnlineGame(string dataPath, string? serverUrl = null, bool tutorialDone = true, Action? beforeScene = null)
    {
        var settings = new Dictionary<string, string?> { ["Server:Url"] = serverUrl };
        var config = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        _online = OnlineSetup.Begin(config, dataPath, out var error) ?? throw new InvalidOperationException(error);
        game = new GameplayFixture(tutorialDone, () =>
        {
            _online.Attach(Engine.Current);
            _online.StartServer();
            beforeScene?.Invoke();
        }, dataPath);
    }

    public GameplayFixture game { get; }
    public HeadlessHost host => game.host;
    public OnlineServices services => Engine.Current.State<OnlineServices>();
    public database db => database.instance!;
    public CloudProfile profile => SaveData.instance.cloudProfile;

    /// <summary>Game time forward, then frames until every network call has come back.</summary>
    public OnlineGame Settle(double seconds = 0.1)
    {
        game.StepSeconds(seconds);
        Assert.True(host.StepWhileBusy(), "a network call did not come back");
        return this;
    }

    /// <summary>The player's document as the server holds it now (null when there is none).</summary>
    public System.Text.Json.Nodes.JsonObject? ServerDocument()
    {
        DocumentRead? read = null;
        services.documents!.Read("users", profile.userID, r => read = r);
        Settle(0);
        Assert.NotNull(read);
        Assert.False(read.fromCache, "the server was not reached: " + read.error);
        return read.fields;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        host.engine.App.ReportFocus(false);
        host.Step();
        host.StepWhileBusy();
        game.Dispose();
        _online.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>A temporary data folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("melodune-online-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
