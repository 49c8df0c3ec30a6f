/*
 * Drives a `Wallet` through a `Fixture` that stands in for both the account it reads and writes
 * and the journal that scopes its changes. A test calls the wallet, then checks up to three
 * things: the balances, the text recorded when the outermost change closed, and the events in the
 * order they were raised. Each test case builds its own `Fixture`, so no state passes between
 * them. Time comes from the `now` field, which a test moves by hand.
 */
using Melodune.Game.Models;

namespace Melodune.Models.Tests;

public class WalletTests
{
    /// <summary>A profile in memory, and a journal that records what stood at the end of each change.</summary>
    private sealed class Fixture : IWalletAccount, IWalletJournal
    {
        public int Coins { get; set; } = 25;
        public int Diamonds { get; set; }
        public readonly HashSet<string> songs = new(StringComparer.Ordinal), bundles = new(StringComparer.Ordinal);
        public bool flag;
        /// <summary>
        /// Depth of the changes now open. Callbacks compare it with 1 to show that they run inside
        /// exactly one change.
        /// </summary>
        public int open;
        /// <summary>
        /// Gets one entry per outermost change, so its count tells how many changes were made.
        /// </summary>
        public readonly List<string> kept = [];
        public readonly List<object> events = [];
        public readonly Wallet wallet;
        public DateTimeOffset now = new(2027, 1, 4, 10, 0, 0, TimeSpan.FromHours(1));

        public Fixture(int coins = 25, int diamonds = 0)
        {
            Coins = coins;
            Diamonds = diamonds;
            // The clock is passed as a delegate, so a test that moves `now` later is seen by the
            // wallet at its next reading.
            wallet = new Wallet(() => this, this, () => now);
            // All three kinds of event share one list, which lets a test check their order across
            // kinds.
            wallet.BalanceChanged += e => events.Add(e);
            wallet.Refused += e => events.Add(e);
            wallet.SongsChanged += e => events.Add(e);
        }

        public bool OwnsSong(string track) => songs.Contains(track);
        public void OwnSong(string track) => songs.Add(track);
        public bool OwnsBundle(string id) => bundles.Contains(id);
        public void OwnBundle(string id) => bundles.Add(id);

        /// <summary>
        /// The sets are sorted because their own order is not guaranteed and the tests compare the
        /// whole text; an empty set leaves nothing after its equals sign.
        /// </summary>
        public string Now => $"coins={Coins} diamonds={Diamonds} flag={flag} songs={string.Join(",", songs.Order(StringComparer.Ordinal))} bundles={string.Join(",", bundles.Order(StringComparer.Ordinal))}";

        public IDisposable Begin()
        {
            open++;
            return new End(this);
        }

        private sealed class End(Fixture f) : IDisposable
        {
            public void Dispose()
            {
                // An inner change only lowers the depth. The state is recorded when the depth
                // reaches 0, also when the scope is left by an exception.
                f.open--;
                if (f.open == 0) f.kept.Add(f.Now);
            }
        }
    }

    public static TheoryData<int, int, int, int> Payouts => new()
    {
        // coins, diamonds paid; balances after (from 25 coins, 0 diamonds)
        { 20, 0, 45, 0 },
        { 0, 2, 25, 2 },
        { 150, 6, 175, 6 },
        { 0, 0, 25, 0 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_payout_and_its_flag_are_kept_in_one_change(int coins, int diamonds, int coinsAfter, int diamondsAfter)
    {
        var f = new Fixture();
        bool openWhenFlagged = false;
        f.wallet.Pay(coins, diamonds, () =>
        {
            // Has to be read inside the callback, as the change is closed again once `Pay`
            // returns.
            openWhenFlagged = f.open == 1;
            f.flag = true;
        });
        Assert.True(openWhenFlagged);
        // One change, holding both the balance and the flag: never one of them alone.
        Assert.Equal([$"coins={coinsAfter} diamonds={diamondsAfter} flag=True songs= bundles="], f.kept);
        // A payout of nothing still keeps a change for its flag, but announces no balance.
        Assert.Equal(coins != 0 || diamonds != 0 ? [new BalanceChanged(coinsAfter, diamondsAfter)] : [], f.events);
    }

    [Fact]
    public void A_flag_that_throws_still_ends_its_change_and_nothing_is_announced()
    {
        var f = new Fixture();
        Assert.Throws<InvalidOperationException>(() => f.wallet.Pay(20, 0, () => throw new InvalidOperationException()));
        // The change ends as the scope unwinds, so the preferences are not held for ever; no balance is drawn.
        Assert.Equal(0, f.open);
        Assert.Empty(f.events);
    }

    /// <summary>
    /// Having exactly the price is enough: 10 diamonds buy at 10 and leave 0, while 9 are refused.
    /// A free song is bought even with 0 diamonds, and its balance is announced although it did not
    /// move.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(50, 10, true, 40)]
    [InlineData(9, 10, false, 9)]
    [InlineData(0, 0, true, 0)]
    public void A_song_is_bought_only_with_enough_diamonds(int diamonds, int price, bool bought, int diamondsAfter)
    {
        var f = new Fixture(diamonds: diamonds);
        bool ranAlongside = false;
        // The callback runs only for a purchase that goes through, so a refusal leaves this false.
        var result = f.wallet.BuySong("t1", price, () => ranAlongside = f.open == 1);
        Assert.Equal(bought ? Purchase.Bought : Purchase.TooFewDiamonds, result);
        Assert.Equal(diamondsAfter, f.Diamonds);
        Assert.Equal(bought, f.songs.Contains("t1"));
        Assert.Equal(bought, ranAlongside);
        Assert.Equal(bought ? 1 : 0, f.kept.Count);
        // The balance is announced before the song. A refusal carries the price and the diamonds
        // held, such as 10 and 9.
        Assert.Equal(bought
            ? [new BalanceChanged(25, diamondsAfter), new SongsChanged("t1")]
            : [new PurchaseRefused(price, diamonds)], f.events);
    }

    [Theory]
    [InlineData(40, 40, 100, "Bought", 0, 125)]
    [InlineData(100, 40, 0, "Bought", 60, 25)]
    [InlineData(39, 40, 100, "TooFewDiamonds", 39, 25)]
    public void A_bundle_owns_its_songs_and_pays_its_coins_for_its_price(int diamonds, int price, int coins, string result, int diamondsAfter, int coinsAfter)
    {
        var f = new Fixture(diamonds: diamonds);
        Assert.Equal(Enum.Parse<Purchase>(result), f.wallet.BuyBundle("b1", ["t1", "t2"], price, coins));
        bool bought = result == "Bought";
        Assert.Equal((coinsAfter, diamondsAfter), (f.Coins, f.Diamonds));
        Assert.Equal(bought, f.bundles.Contains("b1"));
        Assert.Equal(bought ? 2 : 0, f.songs.Count);
        // Price, coins, songs and bundle all stand in a single entry; a refusal opens no change
        // that would be recorded.
        Assert.Equal(bought ? [$"coins={coinsAfter} diamonds={diamondsAfter} flag=False songs=t1,t2 bundles=b1"] : [], f.kept);
    }

    [Fact]
    public void A_bundle_is_bought_once()
    {
        var f = new Fixture(diamonds: 100);
        Assert.Equal(Purchase.Bought, f.wallet.BuyBundle("b1", ["t1"], 40, 100));
        // Cleared so that the last check sees only the second purchase. `kept` is left alone, so
        // its single entry shows that the second purchase made no change.
        f.events.Clear();
        Assert.Equal(Purchase.AlreadyOwned, f.wallet.BuyBundle("b1", ["t1"], 40, 100));
        Assert.Equal((125, 60), (f.Coins, f.Diamonds));
        Assert.Single(f.kept);
        Assert.Empty(f.events);
    }

    [Fact]
    public void A_bundle_without_an_id_is_never_owned_before_it_is_bought()
    {
        var f = new Fixture(diamonds: 100);
        Assert.False(f.wallet.OwnsBundle(""));
        Assert.Equal(Purchase.Bought, f.wallet.BuyBundle("", [], 10, 0));
    }

    /// <summary>
    /// With 79 diamonds a price of 80 is refused and nothing moves; with 10 a price of 10 leaves 0
    /// and takes the coins from 25 to 225.
    /// </summary>
    [Theory]
    [InlineData(200, 10, 10, true)]
    [InlineData(3000, 80, 79, false)]
    [InlineData(500, 20, 100, true)]
    public void A_coin_pack_changes_diamonds_for_coins_only_when_there_are_enough(int coins, int price, int diamonds, bool bought)
    {
        var f = new Fixture(diamonds: diamonds);
        Assert.Equal(bought ? Purchase.Bought : Purchase.TooFewDiamonds, f.wallet.BuyCoins(coins, price));
        Assert.Equal(bought ? (25 + coins, diamonds - price) : (25, diamonds), (f.Coins, f.Diamonds));
        Assert.Equal(bought ? 1 : 0, f.kept.Count);
    }

    [Fact]
    public void A_claimed_payout_pays_once_when_its_flag_is_checked_first()
    {
        // The faces check the flag before paying; a second claim of the same reward then changes nothing.
        var f = new Fixture();
        // `Pay` is not told which reward it pays, so the caller's check is what stops the second
        // round: 25 + 20 = 45, not 65.
        for (int i = 0; i < 2; i++)
            if (!f.flag) f.wallet.Pay(20, 0, () => f.flag = true);
        Assert.Equal(45, f.Coins);
        Assert.Single(f.kept);
    }

    [Fact]
    public void A_given_song_is_owned_with_the_flag_of_its_reward_in_one_change()
    {
        var f = new Fixture();
        f.wallet.GiveSong("t7", () => f.flag = true);
        Assert.Equal(["coins=25 diamonds=0 flag=True songs=t7 bundles="], f.kept);
        Assert.Equal([new SongsChanged("t7")], f.events);
    }

    [Fact]
    public void A_change_inside_another_is_kept_with_the_outer_one()
    {
        var f = new Fixture(diamonds: 10);
        // The song costs 11 and the account holds 10, so the purchase succeeds only because `Pay`
        // adds its diamond before running the callback: 10 + 1 - 11 = 0. The depth goes 1, 2, 1,
        // 0, which records once.
        f.wallet.Pay(0, 1, () => f.wallet.BuySong("t1", 11, () => f.flag = true));
        Assert.Equal(["coins=25 diamonds=0 flag=True songs=t1 bundles="], f.kept);
    }

    [Fact]
    public void A_claim_made_again_replaces_the_earlier_one_and_ends_once()
    {
        var f = new Fixture();
        // The caller owns the claims; the wallet writes to and removes from the dictionary it is
        // handed.
        var claims = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        var first = f.wallet.Claim(claims, "t1");
        f.now = f.now.AddMinutes(30);
        var second = f.wallet.Claim(claims, "t1");
        Assert.Equal(TimeSpan.FromMinutes(30), second - first);
        Assert.Equal(second, Assert.Single(claims).Value);
        // Claiming is playing at once: no list needs rebuilding for it, and no balance or change is made.
        Assert.Empty(f.events);
        Assert.Empty(f.kept);
        // The result tells whether there was a claim to end. The second call finds none and raises
        // no further event.
        Assert.True(f.wallet.EndClaim(claims, "t1"));
        Assert.False(f.wallet.EndClaim(claims, "t1"));
        Assert.Equal([new SongsChanged("t1")], f.events);
    }

    /// <summary>
    /// What is left is the length less the time passed, 3600 - 3599 = 1, and it is not cut off at
    /// zero: after 7200 seconds it is -3600.
    /// </summary>
    [Theory]
    [InlineData(0, 3600)]
    [InlineData(3599, 1)]
    [InlineData(3600, 0)]
    [InlineData(7200, -3600)]
    // A claim timed ahead of the clock (the clock was put back) keeps what is left of it and more.
    [InlineData(-60, 3660)]
    public void A_claim_has_what_is_left_of_its_length_on_the_clock(int secondsSince, double left)
    {
        var f = new Fixture();
        var claimed = f.now;
        f.now = f.now.AddSeconds(secondsSince);
        Assert.Equal(left, f.wallet.ClaimSecondsLeft(claimed, 3600));
    }

    [Fact]
    public void A_claim_given_as_a_reward_sets_its_flag_and_rebuilds_the_lists()
    {
        var f = new Fixture();
        var claims = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        bool claimedWhenFlagged = false;
        f.wallet.GiveClaim(claims, "t2", () =>
        {
            // Shows that the claim is already stored when the callback runs. Unlike `Claim`,
            // `GiveClaim` also raises `SongsChanged`.
            claimedWhenFlagged = claims.ContainsKey("t2");
            f.flag = true;
        });
        Assert.True(claimedWhenFlagged && f.flag);
        Assert.Equal(f.now, claims["t2"]);
        Assert.Equal([new SongsChanged("t2")], f.events);
    }
}
