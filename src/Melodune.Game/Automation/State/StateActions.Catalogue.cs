/*
 * Finds the list row that belongs to a track or bundle id and calls the row's own click handler.
 * When no row matches, each action logs that and changes nothing.
 */
using Melodune.Game.Catalogue;

namespace Melodune.Game.Automation.State;

public static partial class StateActions
{
    // The browse row's purchase when the song has one, else its My Music buy row's.
    private static void Buy(string track)
    {
        var db = database.instance;
        // Browse rows are searched before My Music rows, and a null list counts as empty. Ad rows
        // and rows priced zero or less are passed over.
        var row = new[] { db?.browseSoloContent, db?.myMusicContent }
            .SelectMany(list => list is null ? [] : Rows(list))
            .FirstOrDefault(r => r.song?.track == track && !r.isAd && r.price > 0);
        if (row is null)
        {
            Debug.Log("No buy row for track " + track);
            return;
        }
        row.OnClickPurchaseButton();
    }

    private static void BuyBundle(string id)
    {
        // The true argument includes inactive objects, so a bundle is found even while its panel
        // is closed.
        var row = database.instance?.content?.gameObject.GetComponentsInChildren<BundleButton>(true).FirstOrDefault(b => b.bundlesID == id);
        if (row is null)
        {
            Debug.Log("No bundle row for id " + id);
            return;
        }
        row.OnClickButton();
    }

    private static void AdPlay(StateContext c, string track)
    {
        var list = database.instance?.myMusicContent;
        var row = list is null ? null : Rows(list).FirstOrDefault(r => r.song?.track == track && r.isAd);
        if (row is null)
        {
            Debug.Log("No ad row for track " + track);
            return;
        }
        row.OnClickPurchaseButton();
        // Steps the host until a showing full-window ad ends or its time limit passes; returns at
        // once if none is showing.
        WatchShowingAd(c);
    }
}
