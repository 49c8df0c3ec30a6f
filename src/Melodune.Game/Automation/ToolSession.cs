using Melodune.Game.Play;
using Melodune.Game.Scenes;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>Options shared by the song-author tools.</summary>
public sealed record ToolOptions
{
    public required int record { get; init; }
    public required PlayMode mode { get; init; }
    public required string contentRoot { get; init; }
    /// <summary>Another chart file to play instead of the shipped one.</summary>
    public string? chart { get; init; }
    public int seed { get; init; } = 1;
    public int theme { get; init; }
    public bool tutorial { get; init; }
    /// <summary>Keeps preferences and profile here; null uses a fresh temporary folder.</summary>
    public string? dataDir { get; init; }
    /// <summary>Wires what the host provides (the audio generator) before the scene is built.</summary>
    public Action<Engine, string>? configureEngine { get; init; }
}

/// <summary>
/// The real "Gameplay" scene, headless, with a fresh data folder, ready to open one song: what the layout and
/// simulate tools stand on.
/// </summary>
public sealed class ToolSession : IDisposable
{
    private readonly string? _tempDir;

    private ToolSession(ToolOptions o, HeadlessHost host, string? tempDir)
    {
        options = o;
        this.host = host;
        _tempDir = tempDir;
    }

    public ToolOptions options { get; }
    public HeadlessHost host { get; }

    /// <summary>Builds the scene; throws <see cref="ArgumentOutOfRangeException"/> for a record outside the chart.</summary>
    public static ToolSession Open(ToolOptions o)
    {
        string? temp = null;
        var data = o.dataDir;
        if (data is null)
        {
            temp = Path.Combine(Path.GetTempPath(), "melodune-tool-" + Guid.NewGuid().ToString("N"));
            data = temp;
        }
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new EngineOptions { dataPath = data, contentRoot = o.contentRoot, randomSeed = o.seed });
        var session = new ToolSession(o, host, temp);
        try
        {
            if (!o.tutorial) Tutorial.MarkShown();
            PlayerPrefs.SetInt(TileManager.ThemeKey, o.theme);
            o.configureEngine?.Invoke(host.engine, data);
            GameScenes.Register(host.engine);
            host.engine.Scenes.LoadNow(GameScenes.Gameplay);
            var chartText = o.chart is null ? Resources.Load<TextAsset>("Data/MyData")?.text : RegularFile.ReadAllText(o.chart);
            if (chartText is not null && o.chart is not null) ReadData.instance.dataFile = new TextAsset("MyData", chartText);
            int count = CountRecords(chartText, o.chart ?? "the shipped chart") + ReadData.imported.Count;
            if (o.record < 0 || o.record >= count)
                throw new ArgumentOutOfRangeException(nameof(o.record), $"record {o.record} is outside the chart (0 to {count - 1})");
            if (o.record < count - ReadData.imported.Count && UnreadableText(chartText!, o.record) is { } where)
                throw new FormatException($"{o.chart ?? "the shipped chart"}: record {o.record} could not be read: {where} holds a lone surrogate escape, which is not text");
            host.Step();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private static string? UnreadableText(string chart, int record)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(chart);
        return Catalogue.ChartChecker.UnreadableString(doc.RootElement[record]);
    }

    /// <summary>Records in the chart; a chart that is empty, not JSON or not an array of records could not be read.</summary>
    private static int CountRecords(string? chart, string name)
    {
        if (string.IsNullOrWhiteSpace(chart)) throw new FormatException($"{name}: the chart could not be read: the file is empty");
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(chart);
            return doc.RootElement is { ValueKind: System.Text.Json.JsonValueKind.Array } a
                ? a.GetArrayLength()
                : throw new FormatException($"{name}: the chart could not be read: it is not a JSON array of records");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException($"{name}: the chart could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// Opens the song as a song row would and arms the run of the chosen mode. With <paramref name="asSongRow"/>
    /// a Rockstar run of a song marked to combine its lines uses the merged layout, as its row does in the game.
    /// </summary>
    public void ArmRun(bool asSongRow = false)
    {
        var bm = ButtonManager.instance;
        var song = ReadData.instance.Record(options.record);
        var track = song.track;
        bool merged = options.mode == PlayMode.Merged || (asSongRow && options.mode == PlayMode.Rockstar && song.combine);
        if (merged) bm.searchedSong(options.record, track);
        else bm.searchedSong2(options.record, track);
        if (options.tutorial)
        {
            // The tutorial arms itself 0.2 s after the song opens.
            host.StepUntil(() => RunControl.IsArmed(bm), 2);
            return;
        }
        if (options.mode == PlayMode.Legend) bm.tapToplayChallenge();
        else bm.tapToplayGame();
    }

    public void Dispose()
    {
        host.Dispose();
        if (_tempDir is null) return;
        try { FolderTree.Delete(_tempDir); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
