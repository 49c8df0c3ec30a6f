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
        public int open;
        public readonly List<string> kept = [];
        public readonly List<object> events = [];
        public readonly Wallet wallet;

        public Fixture(int coins = 25, int diamonds = 0)
        {
            Coins = coins;
            Diamonds = diamonds;
            wallet = new Wallet(() => this, this);
            wallet.BalanceChanged += e => events.Add(e);
            wallet.Refused += e => events.Add(e);
            wallet.Owned += e => events.Add(e);
        }

        public bool OwnsSong(string track) => songs.Contains(track);
        public void OwnSong(string track) => songs.Add(track);
        public bool OwnsBundle(string id) => bundles.Contains(id);
        public void OwnBundle(string id) => bundles.Add(id);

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
            openWhenFlagged = f.open == 1;
            f.flag = true;
        });
        Assert.True(openWhenFlagged);
        // One change, holding both the balance and the flag: never one of them alone.
        Assert.Equal([$"coins={coinsAfter} diamonds={diamondsAfter} flag=True songs= bundles="], f.kept);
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

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(50, 10, true, 40)]
    [InlineData(9, 10, false, 9)]
    [InlineData(0, 0, true, 0)]
    public void A_song_is_bought_only_with_enough_diamonds(int diamonds, int price, bool bought, int diamondsAfter)
    {
        var f = new Fixture(diamonds: diamonds);
        bool ranAlongside = false;
        var result = f.wallet.BuySong("t1", price, () => ranAlongside = f.open == 1);
        Assert.Equal(bought ? Purchase.Bought : Purchase.TooFewDiamonds, result);
        Assert.Equal(diamondsAfter, f.Diamonds);
        Assert.Equal(bought, f.songs.Contains("t1"));
        Assert.Equal(bought, ranAlongside);
        Assert.Equal(bought ? 1 : 0, f.kept.Count);
        Assert.Equal(bought
            ? [new BalanceChanged(25, diamondsAfter), new Owned("t1")]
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
        Assert.Equal(bought ? [$"coins={coinsAfter} diamonds={diamondsAfter} flag=False songs=t1,t2 bundles=b1"] : [], f.kept);
    }

    [Fact]
    public void A_bundle_is_bought_once()
    {
        var f = new Fixture(diamonds: 100);
        Assert.Equal(Purchase.Bought, f.wallet.BuyBundle("b1", ["t1"], 40, 100));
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
        Assert.Equal([new Owned("t7")], f.events);
    }

    [Fact]
    public void A_change_inside_another_is_kept_with_the_outer_one()
    {
        var f = new Fixture(diamonds: 10);
        f.wallet.Pay(0, 1, () => f.wallet.BuySong("t1", 11, () => f.flag = true));
        Assert.Equal(["coins=25 diamonds=0 flag=True songs=t1 bundles="], f.kept);
    }
}
