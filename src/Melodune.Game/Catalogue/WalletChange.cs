using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Game.Models;
using Melodune.Game.Play;
using F = Melodune.Contracts.ProfileDocument;

namespace Melodune.Game.Catalogue;

/// <summary>
/// A payout and the flag that says it was paid, kept in one durable change. The flag lives in the preferences and
/// the balance in the profile's document, two files; so the preferences, replaced whole at each write, first take
/// the flag together with a note of the wallet as it now stands, then the wallet goes into the document's write
/// queue, then the note is dropped. A kill at any instant leaves neither, or the flag with its note (the next
/// sign-in of that player puts the noted wallet into the profile and the document), or both.
/// </summary>
public sealed class WalletChange : IDisposable
{
    /// <summary>The preference that holds the wallet of a change not yet in the document's write queue.</summary>
    public const string PendingKey = "PendingWallet";
    private const string UserKey = "userID";

    private readonly IDisposable? _hold;
    private bool _ended;
    // A change begun inside another is part of it: only the outer one writes.
    [ThreadStatic] private static int _open;

    private WalletChange(IDisposable? hold) => _hold = hold;

    /// <summary>The wallet's journal: each of its changes is one of these.</summary>
    public static readonly IWalletJournal Journal = new Changes();

    private sealed class Changes : IWalletJournal
    {
        public IDisposable Begin() => WalletChange.Begin();
    }

    private static CloudProfile profile => SaveData.instance.cloudProfile;

    private static bool CanWrite => ISignInFlag.Current is { signIn: true } && profile.userID.Length > 0 && database.instance is not null;

    /// <summary>
    /// Starts a change: until it ends, the preferences are not written, so a flag set inside reaches the disk with
    /// the balance it pays, whatever order the two are set in.
    /// </summary>
    public static WalletChange Begin()
    {
        if (_open > 0 || !CanWrite) return new WalletChange(null);
        _open++;
        return new WalletChange(Engine.Current.Prefs.Hold());
    }

    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        if (_hold is null) return;
        _open--;
        var prefs = Engine.Current.Prefs;
        prefs.SetString(PendingKey, Note().ToJsonString());
        _hold.Dispose();
        // The flag and the note on disk before the wallet is queued: a balance must never be kept without its flag.
        prefs.Flush();
        database.instance!.setData();
        prefs.DeleteKey(PendingKey);
        prefs.Flush();
    }

    /// <summary>
    /// After the signed-in player's profile has been read: a change that a kill cut short is finished (the noted
    /// wallet is the newest there was on this device). A note of another player is left for that player.
    /// </summary>
    public static void FinishCutShort()
    {
        if (!PlayerPrefs.HasKey(PendingKey)) return;
        JsonObject? note;
        try { note = JsonNode.Parse(PlayerPrefs.GetString(PendingKey)) as JsonObject; }
        catch (JsonException) { note = null; }
        if (note is null)
        {
            PlayerPrefs.DeleteKey(PendingKey);
            return;
        }
        if (note[UserKey] is not JsonValue user || user.GetValueKind() != JsonValueKind.String || user.GetValue<string>() != profile.userID) return;
        Debug.LogWarning("A payout was cut short before it reached the profile: it is finished now");
        var p = profile;
        p.coins = Int(note[F.Coins], p.coins);
        p.diamonds = Int(note[F.Diamonds], p.diamonds);
        p.theme1Purchased = note[F.Theme1Purchased]?.GetValueKind() == JsonValueKind.True || p.theme1Purchased;
        p.theme2Purchased = note[F.Theme2Purchased]?.GetValueKind() == JsonValueKind.True || p.theme2Purchased;
        Owned(note[F.PurchasedBundles], p.purchasedBundles);
        Owned(note[F.PurchasedSongs], p.purchasedSongs);
        database.done = true;
        using (Begin()) { }
        PlayerPrefs.DeleteKey(PendingKey);
    }

    private static JsonObject Note()
    {
        var p = profile;
        var note = new JsonObject
        {
            [UserKey] = p.userID,
            [F.Coins] = p.coins,
            [F.Diamonds] = p.diamonds,
            [F.Theme1Purchased] = p.theme1Purchased,
            [F.Theme2Purchased] = p.theme2Purchased,
            [F.PurchasedBundles] = new JsonObject(),
            [F.PurchasedSongs] = new JsonObject(),
        };
        foreach (var (k, v) in p.purchasedBundles) note[F.PurchasedBundles]![k] = v;
        foreach (var (k, v) in p.purchasedSongs) note[F.PurchasedSongs]![k] = v;
        return note;
    }

    private static int Int(JsonNode? n, int otherwise) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : otherwise;

    private static void Owned(JsonNode? n, Dictionary<string, bool> owned)
    {
        if (n is not JsonObject o) return;
        foreach (var (k, v) in o)
            if (v?.GetValueKind() == JsonValueKind.True) owned[k] = true;
    }
}
