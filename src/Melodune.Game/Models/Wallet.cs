namespace Melodune.Game.Models;

/// <summary>Where the wallet keeps the balances and what the player owns: the player's profile.</summary>
public interface IWalletAccount
{
    int Coins { get; set; }
    int Diamonds { get; set; }
    bool OwnsSong(string track);
    void OwnSong(string track);
    bool OwnsBundle(string id);
    void OwnBundle(string id);
}

/// <summary>
/// One durable change: everything set between <see cref="Begin"/> and the end of its scope reaches storage
/// together, or none of it does. A change begun inside another is part of the outer one.
/// </summary>
public interface IWalletJournal
{
    IDisposable Begin();
}

/// <summary>The balances after a change.</summary>
public readonly record struct BalanceChanged(int Coins, int Diamonds);

/// <summary>A purchase was refused: the price is more than the diamonds there are.</summary>
public readonly record struct PurchaseRefused(int Price, int Diamonds);

/// <summary>What the player may play changed (a song or bundle bought or given, a claim given or ended); the lists that show it are out of date.</summary>
public readonly record struct SongsChanged(string Id);

/// <summary>What became of a purchase.</summary>
public enum Purchase
{
    Bought,
    AlreadyOwned,
    TooFewDiamonds,
}

/// <summary>
/// The wallet's rules: the balances, purchases with diamonds, bundles, payouts, and claims (a song playable for a
/// while without being owned, timed on the device clock it is given). Every change of a balance is
/// one durable change of the journal; a payout takes the flag that says it was paid as an argument and sets it
/// inside that same change, so that no payout can be kept without its flag, nor the flag without the payout.
/// </summary>
public sealed class Wallet(Func<IWalletAccount> account, IWalletJournal journal, Func<DateTimeOffset> now)
{
    public event Action<BalanceChanged>? BalanceChanged;
    public event Action<PurchaseRefused>? Refused;
    public event Action<SongsChanged>? SongsChanged;

    public int Coins => account().Coins;
    public int Diamonds => account().Diamonds;

    public bool OwnsSong(string track) => account().OwnsSong(track);
    public bool OwnsBundle(string id) => id.Length > 0 && account().OwnsBundle(id);

    /// <summary>Whether <paramref name="price"/> diamonds can be paid; a refusal is announced.</summary>
    public bool CanPay(int price)
    {
        int diamonds = Diamonds;
        if (diamonds >= price) return true;
        Refused?.Invoke(new PurchaseRefused(price, diamonds));
        return false;
    }

    /// <summary>Buys a song for diamonds; <paramref name="alongside"/> runs inside the same change.</summary>
    public Purchase BuySong(string track, int price, Action? alongside = null)
    {
        if (!CanPay(price)) return Purchase.TooFewDiamonds;
        var a = account();
        using (journal.Begin())
        {
            alongside?.Invoke();
            a.Diamonds -= price;
            a.OwnSong(track);
        }
        Announce(a, track);
        return Purchase.Bought;
    }

    /// <summary>Buys a bundle: its songs are owned and its coins paid, for its price in diamonds, once.</summary>
    public Purchase BuyBundle(string id, IEnumerable<string> tracks, int price, int coins, Action? alongside = null)
    {
        if (OwnsBundle(id)) return Purchase.AlreadyOwned;
        if (!CanPay(price)) return Purchase.TooFewDiamonds;
        var a = account();
        using (journal.Begin())
        {
            a.OwnBundle(id);
            foreach (var track in tracks) a.OwnSong(track);
            alongside?.Invoke();
            a.Diamonds -= price;
            a.Coins += coins;
        }
        Announce(a, id);
        return Purchase.Bought;
    }

    /// <summary>Changes diamonds for coins; a refusal is announced and changes nothing.</summary>
    public Purchase BuyCoins(int coins, int price, Action? alongside = null)
    {
        if (!CanPay(price)) return Purchase.TooFewDiamonds;
        var a = account();
        using (journal.Begin())
        {
            alongside?.Invoke();
            a.Coins += coins;
            a.Diamonds -= price;
        }
        BalanceChanged?.Invoke(new BalanceChanged(a.Coins, a.Diamonds));
        return Purchase.Bought;
    }

    /// <summary>
    /// Pays a reward and sets its flag in one change. <paramref name="markPaid"/> sets whatever says the reward
    /// was paid (a preference, a cooldown); it runs after the balances are paid, inside the change.
    /// </summary>
    public void Pay(int coins, int diamonds, Action markPaid)
    {
        var a = account();
        using (journal.Begin())
        {
            a.Coins += coins;
            a.Diamonds += diamonds;
            markPaid();
        }
        if (coins != 0 || diamonds != 0) BalanceChanged?.Invoke(new BalanceChanged(a.Coins, a.Diamonds));
    }

    /// <summary>A song given for nothing (a reward), with the flag of the reward, in one change.</summary>
    public void GiveSong(string track, Action markPaid)
    {
        var a = account();
        using (journal.Begin())
        {
            a.OwnSong(track);
            markPaid();
        }
        SongsChanged?.Invoke(new SongsChanged(track));
    }

    /// <summary>Claims a song from now, replacing an earlier claim of it; the claim's time is returned.</summary>
    public DateTimeOffset Claim(IDictionary<string, DateTimeOffset> claims, string track)
    {
        var at = now();
        claims[track] = at;
        return at;
    }

    /// <summary>A claim given as a reward, with the flag of the reward; the lists then show the song as playable.</summary>
    public void GiveClaim(IDictionary<string, DateTimeOffset> claims, string track, Action markPaid)
    {
        Claim(claims, track);
        markPaid();
        SongsChanged?.Invoke(new SongsChanged(track));
    }

    /// <summary>Seconds left of a claim that lasts <paramref name="length"/> seconds; zero or less when it is over.</summary>
    public double ClaimSecondsLeft(DateTimeOffset claimedAt, double length) => length - (now() - claimedAt).TotalSeconds;

    /// <summary>Ends a claim; false when it had already ended.</summary>
    public bool EndClaim(IDictionary<string, DateTimeOffset> claims, string track)
    {
        if (!claims.Remove(track)) return false;
        SongsChanged?.Invoke(new SongsChanged(track));
        return true;
    }

    private void Announce(IWalletAccount a, string id)
    {
        BalanceChanged?.Invoke(new BalanceChanged(a.Coins, a.Diamonds));
        SongsChanged?.Invoke(new SongsChanged(id));
    }
}
