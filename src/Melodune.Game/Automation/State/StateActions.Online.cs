/*
 * Passes profile and score actions to the database and LeaderBoard instances; while the instance
 * is null, the action does nothing. CheckScore tests a score's arguments without sending anything.
 */
using System.Globalization;
using Melodune.Game.Catalogue;
using Melodune.Game.Online;
using Melodune.Game.Play;

namespace Melodune.Game.Automation.State;

/// <summary>The profile and score actions: each the scene's own operation.</summary>
public static partial class StateActions
{
    private static void SetData() => database.instance?.setData();

    /// <summary>Types the name into the name panel's field and confirms it, as the player would.</summary>
    private static void SetName(string name)
    {
        if (database.instance is not { } db) return;
        if (db.nameInput is { } field) field.text = name;
        db.setName();
    }

    private static void UnlockLegendMode(string track) => database.instance?.UnlockLegendMode(track);

    /// <summary>
    /// The score is filed under the user id the cloud profile holds at the moment of the call.
    /// </summary>
    private static void Score(string track, string mode, int score) =>
        LeaderBoard.instance?.UpdateScore(SaveData.instance.cloudProfile.userID, track, mode, score);

    /// <summary>
    /// Needs at least three arguments: track, mode, score. The track is not checked.
    /// </summary>
    private static void CheckScore(IReadOnlyList<string> a)
    {
        if (a[1] is not (LeaderBoard.Rockstar or LeaderBoard.Legend))
            throw new StateToolException($"score: the mode is Rockstar or Legend, not '{a[1]}'");
        // Called only for its exception; the parsed number is dropped.
        ScoreValue(a[2]);
    }

    /// <summary>
    /// A sign is allowed, so "-5" gives -5; "2.5", "1,000" and "3000000000", which overflows int,
    /// throw.
    /// </summary>
    private static int ScoreValue(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n : throw new StateToolException($"score: '{text}' is not a whole number");
}
