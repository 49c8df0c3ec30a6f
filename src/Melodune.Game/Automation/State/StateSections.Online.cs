/*
 * Reads the online side of the game: the login state, the player's stored document and the rows of
 * the leaderboard panel. Account and Leaderboard report what is already in memory or on screen,
 * while Document sends a read and steps the game until the answer is in. FetchLeaderboard has to
 * run before Leaderboard, which only copies the rows it finds.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Contracts;

namespace Melodune.Game.Automation.State;

/// <summary>The account, the stored document and the leaderboard panel's rows.</summary>
public static partial class StateSections
{
    /// <summary>Fetches a song's leaderboards through the panel, as picking the song would.</summary>
    public static void FetchLeaderboard(StateContext context, string track)
    {
        if (LeaderBoard.instance is not { } panel) return;
        panel.GetLeaderboard(track, SaveData.instance.cloudProfile.userID);
        // The rows are read from the panel later, so the request and the rebuild of the list get
        // their frames here.
        context.Settle();
    }

    private static JsonNode? Account(StateContext _)
    {
        if (GoogleLogin.instance is not { } login) return null;
        return new JsonObject
        {
            ["userId"] = SaveData.instance.cloudProfile.userID,
            ["loginMethod"] = PlayerPrefs.HasKey(LoginKeys.LoginMethod) ? PlayerPrefs.GetString(LoginKeys.LoginMethod) : null,
            ["signedIn"] = login.signIn,
            ["isLoggedIn"] = UserAuthenticator.IsLoggedIn,
        };
    }

    /// <summary>The player's document as the server holds it, or null when there is none.</summary>
    private static JsonNode? Document(StateContext c)
    {
        if (OnlineServices.Current.documents is not { } documents) return null;
        var id = SaveData.instance.cloudProfile.userID;
        // JsonValue.Create returns null for a null string, so without a user id the section is
        // left out and no read is sent.
        if (id.Length == 0) return JsonValue.Create((string?)null);
        DocumentRead? read = null;
        // The answer arrives through the callback while frames are stepped, so read stays null
        // until StepWhileBusy has run, and also if no answer comes.
        documents.Read(ProfileDocument.Collection, id, r => read = r);
        c.host.StepWhileBusy();
        // An answer from the local cache is refused, since it would not show what the server
        // holds. The clone has no parent, which a JsonNode needs before it can be added to the
        // result.
        return read is { status: DocumentReadStatus.Found, fromCache: false, fields: { } fields } ? fields.DeepClone() : null;
    }

    /// <summary>
    /// Left out unless the options name a track, even when the scene has the panel.
    /// </summary>
    private static JsonNode? Leaderboard(StateContext c)
    {
        if (c.options.leaderboard is null || LeaderBoard.instance is not { } panel) return null;
        return new JsonObject
        {
            ["rockstar"] = Rows(panel.rockstarContent),
            ["legend"] = Rows(panel.legendContent),
            ["H_No"] = ButtonManager.instance?.H_No.text,
        };
    }

    private static JsonArray Rows(Transform content)
    {
        var rows = new JsonArray();
        for (int i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i).gameObject;
            // Destroyed rows can still be among the children, so they are skipped along with
            // children that carry no UserData.
            if (row.destroyed || row.GetComponent<UserData>() is not { } data) continue;
            rows.Add(new JsonObject
            {
                ["no"] = data.noText.text,
                ["name"] = data.nameText.text,
                ["score"] = data.scoreTxt.text,
                ["template"] = row.name,
            });
        }
        return rows;
    }
}
