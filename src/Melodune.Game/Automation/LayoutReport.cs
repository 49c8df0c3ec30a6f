/*
 * Reports one song's laid-out rows as JSON. Run opens a tool session, arms a run, then walks the
 * children of TileManager's transform in order and passes each live row to Describe, which finds
 * its tile and takes the lane from LaneOf. The scene is reached through static instances, so all
 * reading happens after ArmRun and before the session is disposed.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>Writes one song's layout in the real scene and describes every row, for song authors.</summary>
public static class LayoutReport
{
    public static JsonObject Run(ToolOptions options)
    {
        using var session = ToolSession.Open(options);
        var tm = TileManager.instance;
        session.ArmRun();
        var rows = new JsonArray();
        var parent = tm.transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var row = parent.GetChild(i);
            if (row.gameObject.destroyed) continue;
            if (Describe(row) is { } r) rows.Add(r);
        }
        var countdown = tm.CountDownPanel is { activeSelf: true } ? (JsonNode?)CountDown.CT : null;
        return new JsonObject
        {
            ["tileCount"] = tm.tileCount,
            ["rows"] = rows,
            ["countdown"] = countdown,
            ["barDepth"] = ButtonManager.instance.bar.transform.position.Z,
            ["songStart"] = ButtonManager.instance.music.time,
        };
    }

    private static JsonObject? Describe(Transform row)
    {
        // The loop below has no break: of several live OnTouch children, the last decides lane,
        // kind and order. A row with none gives null, and Run leaves it out.
        OnTouch? lane = null;
        int laneIndex = -1;
        for (int j = 0; j < row.childCount; j++)
        {
            var child = row.GetChild(j);
            if (child.gameObject.destroyed || child.gameObject.GetComponent<OnTouch>() is not { } t) continue;
            lane = t;
            laneIndex = LaneOf(child.gameObject.name, j);
        }
        if (lane is null) return null;
        var text = row.gameObject.GetComponent<TileText>() is { } tt && laneIndex is >= 0 and < 3 ? tt.lyricsText[laneIndex]?.text ?? "" : "";
        // The first flag that holds wins, so a tile both start and long is "start".
        var kind = lane.isStart ? "start" : lane.isBonus ? "bonus" : lane.isLong ? "long" : "lyric";
        return new JsonObject
        {
            ["kind"] = kind,
            ["depth"] = row.localPosition.Z,
            ["lane"] = laneIndex,
            ["order"] = lane.orderNo,
            ["text"] = text,
        };
    }

    private static int LaneOf(string name, int childIndex) => Lanes.IndexOf(name) is var lane and >= 0 ? lane : childIndex;
}
