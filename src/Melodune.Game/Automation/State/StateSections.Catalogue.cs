/*
 * Reports the song lists and the bundle shop as the scene holds them, read from the child objects
 * of each container and not from the chart. Lists goes through the containers of the database
 * object, Rows picks the children that mean something, and Row writes one song. Reading changes
 * nothing in the scene, and entries keep the order of the children.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;

namespace Melodune.Game.Automation.State;

public static partial class StateSections
{
    /// <summary>
    /// Returns null without a database object, and Read then leaves the whole section out. A
    /// container that is missing keeps its key with a null value, which tells it apart from an
    /// empty one, shown as [].
    /// </summary>
    private static JsonNode? Lists(StateContext _)
    {
        if (database.instance is not { } db) return null;
        var lists = new JsonObject();
        foreach (var (name, list) in new[]
        {
            ("homeContent", db.homeContent), ("myMusicContent", db.myMusicContent), ("browseSoloContent", db.browseSoloContent),
            ("LockSongContent", db.LockSongContent), ("LockSong1DayContent", db.LockSong1DayContent),
            ("FirstTimeGamePlay", db.FirstTimeGamePlay), ("TutorialRewardContainer", db.TutorialRewardContainer),
        })
            lists[name] = list is null ? null : Rows(list, db.myMusicHeading);
        var bundles = new JsonArray();
        // Children without a BundleButton are passed over. With no container the array stays
        // empty, so "content" is an array whenever the section is present.
        if (db.content is { } content)
            for (int i = 0; i < content.childCount; i++)
                if (content.GetChild(i).GetComponent<BundleButton>() is { } b)
                    bundles.Add(new JsonObject
                    {
                        ["id"] = b.bundlesID,
                        ["name"] = b.bundleName?.text,
                        ["price"] = b.price,
                        ["coins"] = b.coins,
                        ["tracks"] = new JsonArray(b.bundleTracks.Select(t => (JsonNode)t).ToArray()),
                    });
        lists["content"] = bundles;
        return lists;
    }

    /// <summary>
    /// A child that is neither the heading nor a row with a song set is dropped, so a position in
    /// the result can differ from the child index: a heading, a spacer and a song give two entries.
    /// </summary>
    private static JsonArray Rows(Transform list, GameObject? heading)
    {
        var rows = new JsonArray();
        for (int i = 0; i < list.childCount; i++)
        {
            var child = list.GetChild(i);
            // Tutorial rows have no price, ad flag or chart record to read, so they are written
            // with 0, false and null.
            if (child.gameObject == heading) rows.Add(new JsonObject { ["heading"] = true });
            else if (child.GetComponent<SongButton>() is { song: { } s } sb) rows.Add(Row(s, child, sb.price, sb.isAd, sb.record));
            else if (child.GetComponent<TutorialSong>() is { song: { } t }) rows.Add(Row(t, child, 0, false, null));
        }
        return rows;
    }

    /// <summary>
    /// The difficulty is null unless the row carries a chart record that exists; otherwise it is
    /// rounded to one decimal, so 3.14 is written as 3.1.
    /// </summary>
    private static JsonObject Row(ReadData.Song s, Transform row, int price, bool isAd, Models.ChartRecord? record) => new()
    {
        ["track"] = s.track,
        ["title"] = s.title,
        ["template"] = row.gameObject.name,
        ["price"] = price,
        ["isAd"] = isAd,
        ["scale"] = new JsonArray(Scale(row.localScale.X), Scale(row.localScale.Y), Scale(row.localScale.Z)),
        ["difficulty"] = record is { exists: true } r ? Math.Round((double)SongRatings.OfRow(r).value, 1) : null,
    };

    // As the scale was set (0.6, not 0.6000000238).
    private static JsonNode Scale(float v) => Math.Round((double)v, 4);
}
