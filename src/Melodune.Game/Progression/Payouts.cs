using Melodune.Game.Ads;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;

namespace Melodune.Game.Progression;

/// <summary>What the missions and the calendar pay with: the profile's balances, the wallet's success sound and the rewarded video.</summary>
internal static class Payouts
{
    private static CloudProfile profile => SaveData.instance.cloudProfile;

    public static void AddCoins(int coins) => profile.coins += coins;

    public static void AddDiamonds(int diamonds) => profile.diamonds += diamonds;

    /// <summary>The success sound every reward in the game plays.</summary>
    public static void PlaySuccess()
    {
        if (EngineObject.IsAlive(RunState.Current.wallet.coinsManager)) CoinsManager.instance.purchased?.Play();
    }

    public static bool RewardedVideoReady() => AdManager.Instance?.IsRewardedAdReady() == true;

    /// <summary>Shows a rewarded video; <paramref name="onRewarded"/> runs once if the viewer earns the reward.</summary>
    public static void ShowRewardedVideo(Action onRewarded) => AdManager.Instance?.ShowRewardedVideoAd(onRewarded);
}
