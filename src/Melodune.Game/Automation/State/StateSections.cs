using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Game.Play;

namespace Melodune.Game.Automation.State;

/// <summary>
/// The sections of the tool's output, in the order they are printed. A subsystem adds its section here with a
/// reader in a file of its own; a section whose subsystem is not in the scene is left out.
/// </summary>
public static partial class StateSections
{
    private static readonly (string name, Func<StateContext, JsonNode?> read)[] Sections =
    [
        ("account", Account),
        ("accountScreens", AccountScreens),
        ("profile", Profile),
        ("document", Document),
        ("leaderboard", Leaderboard),
        ("wallet", Wallet),
        ("lists", Lists),
        ("missionSongs", MissionSongs),
        ("claims", Claims),
        ("missions", Missions),
        ("calendar", Calendar),
        ("reminders", Reminders),
        ("ads", Ads),
        ("theme", Theme),
        ("panels", Panels),
        ("preview", Preview),
        ("sounds", c => new JsonArray(c.sounds.Select(s => (JsonNode)s).ToArray())),
        ("log", Log),
    ];

    public static JsonObject Read(StateContext context)
    {
        var result = new JsonObject();
        foreach (var (name, read) in Sections)
            if (read(context) is { } node) result[name] = node;
        return result;
    }

    private static readonly JsonSerializerOptions FieldsOptions = new() { IncludeFields = true };

    private static JsonNode? Profile(StateContext _) =>
        SaveData.instance is { } save ? JsonSerializer.SerializeToNode(save.cloudProfile, FieldsOptions) : null;

    private static JsonNode Log(StateContext c) =>
        new JsonArray(c.host.engine.Log.captured.Skip(c.logStart).Select(e => (JsonNode)e.message).ToArray());
}
