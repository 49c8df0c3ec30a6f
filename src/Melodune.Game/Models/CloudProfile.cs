namespace Melodune.Game.Models;

/// <summary>The in-memory copy of the player's profile document; one per app session, held by the play field's save data.</summary>
public sealed class CloudProfile : IWalletAccount
{
    public string userName = Contracts.ProfileDocument.GuestName;
    public Dictionary<string, bool> purchasedBundles = new();
    public Dictionary<string, bool> purchasedSongs = new();
    public int coins = 25;
    public int diamonds;
    public Dictionary<string, int> learnHighScore = new();
    public Dictionary<string, int> challengeHighScore = new();
    public bool theme1Purchased;
    public bool theme2Purchased;
    public string userID = "";
    public List<string> rockstarCompleted = new();

    /// <summary>Back to a fresh guest before another player's data is loaded; finished runs are kept.</summary>
    public void reset()
    {
        userName = Contracts.ProfileDocument.GuestName;
        purchasedBundles.Clear();
        purchasedSongs.Clear();
        learnHighScore.Clear();
        challengeHighScore.Clear();
        coins = 25;
        diamonds = 0;
        theme1Purchased = false;
        theme2Purchased = false;
        userID = "";
    }

    int IWalletAccount.Coins { get => coins; set => coins = value; }
    int IWalletAccount.Diamonds { get => diamonds; set => diamonds = value; }
    bool IWalletAccount.OwnsSong(string track) => purchasedSongs.TryGetValue(track, out bool o) && o;
    void IWalletAccount.OwnSong(string track) => purchasedSongs[track] = true;
    bool IWalletAccount.OwnsBundle(string id) => purchasedBundles.TryGetValue(id, out bool o) && o;
    void IWalletAccount.OwnBundle(string id) => purchasedBundles[id] = true;
}
