/*
 * Exercises the coins and diamonds of the profile through the store, the video reward, the daily
 * collect button and the header counters. Each test starts a scene with 25 coins, acts through the
 * buttons or CoinsManager's own methods, and compares the profile with the sounds, events and
 * texts that should go with the change. Video tests step two seconds before the first press, then
 * use Watch to let the ad run. The cooldown is read from static members of CoinsManager, which is
 * how it can be followed across a scene reload.
 */
using System.Numerics;
using Melodune.Game.Progression;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;
using static Melodune.Game.Tests.Ads.AdFixture;

namespace Melodune.Game.Tests.Progression;

public class WalletTests
{
    /// <summary>
    /// Looked up on each use, so after a scene reload it follows the current SaveData instance.
    /// </summary>
    private static Melodune.Game.Models.CloudProfile Profile => Melodune.Game.Play.SaveData.instance.cloudProfile;

    /// <summary>
    /// Every row starts from 25 coins. Pack200 costs 10 diamonds: with exactly 10 the result is 25
    /// + 200 = 225 coins and 0 diamonds, while with 9 both balances stay as they were.
    /// </summary>
    [Theory]
    [InlineData("Pack200", 10, 225, 0, true)]
    [InlineData("Pack200", 9, 25, 9, false)]
    [InlineData("Pack3000", 80, 3025, 0, true)]
    [InlineData("Pack1250", 39, 25, 39, false)]
    public void A_coin_pack_is_bought_only_with_enough_diamonds(string pack, int diamonds, int coinsAfter, int diamondsAfter, bool bought)
    {
        using var f = Scene();
        var sounds = new List<string>();
        f.host.engine.Audio.played += c => sounds.Add(c.name);
        Profile.diamonds = diamonds;
        f.bm.openStorePanel();
        GameplayFixture.Click(f.ButtonNamed(f.bm.Store, pack));
        f.Step();
        Assert.Equal(coinsAfter, Profile.coins);
        Assert.Equal(diamondsAfter, Profile.diamonds);
        Assert.Contains(bought ? "purchase" : "refusal", sounds);
        Assert.DoesNotContain(bought ? "refusal" : "purchase", sounds);
        // Cuts the prefix off the button name, so "Pack200" gives "200", the ending of both event
        // names.
        string amount = pack["Pack".Length..];
        Assert.Contains("coins_clicked" + amount, f.Events());
        // The click is logged for refused purchases too; only this second event tells that coins
        // were paid.
        Assert.Equal(bought, f.Events().Contains("coins_recived" + amount));
        // The header follows within the frame, and so do the store's own counters, which the card lays over it.
        string coins = coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(coins, Wallet.coinsTxt!.text);
        Assert.Equal(coins, GameplayFixture.Balance(f.bm.Store, "CoinsCounter"));
        Assert.Equal(diamondsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), GameplayFixture.Balance(f.bm.Store, "DiamondsCounter"));
    }

    [Fact]
    public void The_video_reward_pays_20_once_then_cools_down_900_seconds_of_game_time_across_a_reload()
    {
        using var f = Scene();
        f.StepSeconds(2);
        var adBtn = f.ButtonNamed(f.bm.Store, "AdBtn");
        Press(adBtn);
        Assert.True(Network.isShowingFullscreen);
        Watch(f, 16);
        Assert.Equal(45, Profile.coins);
        Assert.True(CoinsManager.ad);
        Assert.False(adBtn.interactable);
        // The label is dimmed to about half opacity (128 / 255 is roughly 0.502), compared to
        // three decimals.
        Assert.Equal(128 / 255f, adBtn.transform.GetChild(0).gameObject.GetComponent<Text>()!.color.a, 3);

        // A dimmed button cannot be pressed; a call that still gets through earns nothing.
        Press(adBtn);
        Wallet.adReward();
        Watch(f, 16);
        Assert.Equal(45, Profile.coins);

        f.StepSeconds(300);
        SceneManager.LoadScene("Gameplay");
        f.Step(2);
        var reloaded = f.ButtonNamed(f.bm.Store, "AdBtn");
        // A different button object proves that the scene was really rebuilt, so the dimmed state
        // below was applied anew from the running cooldown.
        Assert.NotSame(adBtn, reloaded);
        Assert.True(CoinsManager.ad, $"sec {CoinsManager.sec}");
        Assert.Same(reloaded.gameObject, Wallet.AdBtn);
        Assert.False(reloaded.interactable);
        // Paused, the cooldown stands still.
        Time.timeScale = 0;
        // These 900 seconds would end the cooldown by themselves if paused time counted.
        f.StepSeconds(900);
        Assert.True(CoinsManager.ad);
        Time.timeScale = 1;
        // 300 + 570 = 870 seconds is still short of 900. The last 20, together with the time the
        // watch calls add, carry it past the limit.
        f.StepSeconds(570);
        Assert.True(CoinsManager.ad);
        f.StepSeconds(20);
        Assert.False(CoinsManager.ad);
        Assert.True(reloaded.interactable);
        Assert.Equal(1f, reloaded.transform.GetChild(0).gameObject.GetComponent<Text>()!.color.a);

        Press(reloaded);
        Watch(f, 16);
        // A second full reward, 45 + 20 = 65, shows that the button works again after the cooldown
        // and not only looks enabled.
        Assert.Equal(65, Profile.coins);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_starts_no_cooldown()
    {
        using var f = Scene();
        f.StepSeconds(2);
        Press(f.ButtonNamed(f.bm.Store, "AdBtn"));
        // Stops well short of the 16 used for a full view, so closing the ad here must not count
        // as watched.
        Watch(f, 5);
        Network.CloseFullscreen();
        f.Step();
        Assert.Equal(25, Profile.coins);
        Assert.False(CoinsManager.ad);
        Assert.True(f.ButtonNamed(f.bm.Store, "AdBtn").interactable);
    }

    [Fact]
    public void Collect_pays_20_coins_with_the_success_sound_and_swaps_back_to_the_video_button()
    {
        using var f = Scene();
        var sounds = new List<string>();
        f.host.engine.Audio.played += c => sounds.Add(c.name);
        // Puts the collect button in place of the video button, and collecting has to reverse
        // that.
        Wallet.readyDailyReward();
        Assert.True(Wallet.CollectBtn!.activeSelf);
        Assert.False(Wallet.AdBtn!.activeSelf);
        GameplayFixture.Click(Wallet.CollectBtn.GetComponent<Button>()!);
        Assert.Equal(45, Profile.coins);
        // The whole list is compared, so a second sound or a repeated one would fail as well.
        Assert.Equal(["purchase"], sounds);
        Assert.False(Wallet.CollectBtn.activeSelf);
        Assert.True(Wallet.AdBtn.activeSelf);
    }

    [Fact]
    public void The_header_counters_log_their_clicks_and_open_the_store()
    {
        using var f = Scene();
        foreach (var (name, e) in new[] { ("CoinsCounter", "coins_clicked"), ("DiamondsCounter", "diamonds_clicked"), ("StoreButton", "store_clicked") })
        {
            // The store is closed before each click; otherwise the first counter would leave it
            // open and the later ones would pass without doing anything.
            f.bm.Store.SetActive(false);
            GameplayFixture.Click(f.ButtonNamed(f.bm.Home, name));
            Assert.Contains(e, f.Events());
            Assert.True(f.bm.Store.activeSelf);
        }
    }

    // As the pointer presses it: a button that is not interactable does nothing.
    private static void Press(Button b) => b.OnPointerClick(Vector2.Zero);
}
