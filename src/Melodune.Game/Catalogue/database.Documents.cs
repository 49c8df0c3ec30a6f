using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Game.Play;
using F = Melodune.Contracts.ProfileDocument;
using Melodune.Game.Models;

namespace Melodune.Game.Catalogue;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

public sealed partial class database
{
    private static CloudProfile profile => SaveData.instance.cloudProfile;

    /// <summary>Reads the signed-in player's document into the profile, then marks the player as signed in.</summary>
    public void getData(bool refresh)
    {
        var id = profile.userID;
        Debug.Log("GET Data from " + id);
        if (_db is null || id.Length == 0)
        {
            SignedIn(refresh);
            return;
        }
        _db.Read(F.Collection, id, read =>
        {
            if (read.status == DocumentReadStatus.Failed) Debug.LogWarning("The profile could not be read: " + read.error);
            else
            {
                // A refused session is the player's to mend by signing in; GoogleLogin tells them so.
                if (read.fromCache && OnlineServices.Current.auth?.sessionEnded != true)
                    Debug.LogWarning("The server cannot be reached: the profile comes from the copy on this device");
                Load(read.fields ?? new JsonObject());
            }
            SignedIn(refresh);
            WalletChange.FinishCutShort();
        });
    }

    /// <summary>Writes the wallet, the themes, the purchases and the best scores.</summary>
    public void setData()
    {
        if (ISignInFlag.Current is not { signIn: true } || profile.userID.Length == 0) return;
        Debug.Log("set");
        Write(WalletAndScores());
    }

    /// <summary>The document of a newly registered e-mail account: its details, then the profile as it stands.</summary>
    public void setRegisterData(string userID, string email, string name, string country)
    {
        Debug.Log("USER ID = " + userID);
        Write(new JsonObject
        {
            [F.Email] = email,
            [F.Name] = name,
            [F.Country] = country,
            [F.Date] = DocumentMerge.Timestamp(Engine.Current.WallClock.UtcNow),
            [F.Coins] = 25,
        }, userID);
        Write(WalletAndScores(), userID);
    }

    public void setGoogleData(string userID, string email, string name)
    {
        Debug.Log("Setting user google data to USER ID = " + userID);
        Write(new JsonObject { [F.Email] = email, [F.Name] = name }, userID);
        // The read goes by profile.userID, not by the userID argument, so the profile must already
        // hold the id when this method is called.
        getData(true);
    }

    /// <summary>Stores the name typed in the name panel.</summary>
    public void setName()
    {
        var name = nameInput?.text ?? "";
        if (name.Length == 0) return;
        profile.userName = name;
        Write(new JsonObject { [F.Name] = name });
        IPlayerNames.Current?.UpdateUserName(profile.userID, name);
        if (GameManager.instance?.userNameTxt is { } label) label.text = name;
        registerNamepanel?.SetActive(false);
        if (PlayerPrefs.GetString(LoginKeys.LoginMethod) == LoginKeys.Guest) signUpPanel?.SetActive(true);
    }

    /// <summary>Records that the song was played to its end (every finished run counts, repeats kept).</summary>
    public void UnlockLegendMode(string track)
    {
        profile.rockstarCompleted.Add(track);
        Debug.Log("Unlocking : " + track);
        // The complete list is sent, not just the new track, so the profile's list must be loaded
        // before a song is added.
        Write(new JsonObject { [F.RockstarCompleted] = new JsonArray(profile.rockstarCompleted.Select(t => (JsonNode?)t).ToArray()) });
    }

    /// <summary>Deletes the document and wipes the device's preferences; a deleted account does not replay the tutorial.</summary>
    public void DeleteUserData()
    {
        if (_db is null || profile.userID.Length == 0)
        {
            Debug.LogError("DeleteDocumentAsync encountered an error: no signed-in player");
            return;
        }
        _db.Delete(F.Collection, profile.userID, result =>
        {
            if (result.status == DocumentResultStatus.Canceled)
            {
                Debug.LogError("DeleteDocumentAsync was canceled.");
                return;
            }
            if (result.status == DocumentResultStatus.Failed)
            {
                Debug.LogError("DeleteDocumentAsync encountered an error: " + result.error);
                return;
            }
            bool tutorialShown = PlayerPrefs.GetInt("TutorialShown") == 1;
            PlayerPrefs.DeleteAll();
            if (tutorialShown) PlayerPrefs.SetInt("TutorialShown", 1);
            SceneManager.LoadScene(SceneNames.Gameplay);
            Debug.Log("User data deleted successfully: ");
        });
    }

    /// <summary>Statistics hooks: they store and send nothing.</summary>
    public void setStatisticsData(string ID, string type, int price) => _ = (ID, type, price);

    public void setStatsData(string songid, float stopedAt, string completed) => _ = (songid, stopedAt, completed);

    private static void SignedIn(bool refresh)
    {
        if (ISignInFlag.Current is { } login) login.signIn = true;
        if (refresh) done = true;
    }

    // A write needs a document: with no player signed in there is none to write to.
    private void Write(JsonObject fields, string? userID = null)
    {
        var id = userID ?? profile.userID;
        if (_db is null || id.Length == 0) return;
        _db.MergeWrite(F.Collection, id, fields);
    }

    private static JsonObject WalletAndScores()
    {
        var p = profile;
        return new JsonObject
        {
            [F.Coins] = p.coins,
            [F.Diamonds] = p.diamonds,
            [F.Theme1Purchased] = p.theme1Purchased,
            [F.Theme2Purchased] = p.theme2Purchased,
            [F.PurchasedBundles] = Map(p.purchasedBundles),
            [F.PurchasedSongs] = Map(p.purchasedSongs),
            [F.RockstarHighScore] = Map(Shared(p.learnHighScore)),
            [F.LegendHighScore] = Map(Shared(p.challengeHighScore)),
        };
    }

    // The player's imported songs stay on this device: their bests are kept in the data folder, not the document.
    private static Dictionary<string, int> Shared(Dictionary<string, int> scores) =>
        scores.Where(s => !ReadData.IsImported(s.Key)).ToDictionary(s => s.Key, s => s.Value);

    private static JsonObject Map<T>(Dictionary<string, T> map)
    {
        var o = new JsonObject();
        foreach (var (key, value) in map) o[key] = JsonValue.Create(value);
        return o;
    }

    /// <summary>Every field into the profile; an absent field, or one of another type, takes its type's empty value.</summary>
    private static void Load(JsonObject d)
    {
        var p = profile;
        p.userName = Text(d[F.Name]) ?? F.GuestName;
        p.coins = Int(d[F.Coins]);
        p.diamonds = Int(d[F.Diamonds]);
        p.theme1Purchased = Bool(d[F.Theme1Purchased]);
        p.theme2Purchased = Bool(d[F.Theme2Purchased]);
        p.purchasedBundles = Map(d[F.PurchasedBundles], Bool);
        p.purchasedSongs = Map(d[F.PurchasedSongs], Bool);
        p.learnHighScore = Map(d[F.RockstarHighScore], Int);
        p.challengeHighScore = Map(d[F.LegendHighScore], Int);
        Imports.YourSongs.MergeScores();
        p.rockstarCompleted = d[F.RockstarCompleted] is JsonArray a ? a.Select(Text).OfType<string>().ToList() : new List<string>();
    }

    /// <summary>
    /// The kind is checked first because GetValue would throw on a number or a boolean.
    /// </summary>
    private static string? Text(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// A number that does not fit an int counts as absent: 2.5 gives 0.
    /// </summary>
    private static int Int(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : 0;

    /// <summary>
    /// Only a JSON true counts; the text "true" and the number 1 both give false.
    /// </summary>
    private static bool Bool(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>
    /// A value of the wrong type keeps its key but takes the empty value: {"x": "yes"} read with
    /// Bool gives x = false. Readers of the purchases must therefore check the value, not just the
    /// key.
    /// </summary>
    private static Dictionary<string, T> Map<T>(JsonNode? n, Func<JsonNode?, T> read)
    {
        var map = new Dictionary<string, T>();
        if (n is JsonObject o)
            foreach (var (key, value) in o) map[key] = read(value);
        return map;
    }
}
