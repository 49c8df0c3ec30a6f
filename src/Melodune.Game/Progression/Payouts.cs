using Melodune.Game.Ads;

namespace Melodune.Game.Progression;

/// <summary>What the missions and the calendar pay with: the profile's balances, the wallet's success sound and the rewarded video.</summary>
internal static class Payouts
{
    /// <summary>Pays a reward and sets its flag in one change of the wallet.</summary>
    public static void Pay(int coins, int diamonds, Action markPaid) => RunState.Current.wallet.model.Pay(coins, diamonds, markPaid);

    /// <summary>The success sound every reward in the game plays.</summary>
    public static void PlaySuccess()
    {
        if (EngineObject.IsAlive(RunState.Current.wallet.coinsManager)) CoinsManager.instance.purchased?.Play();
    }

    public static bool RewardedVideoReady() => AdManager.Instance?.IsRewardedAdReady() == true;

    /// <summary>Shows a rewarded video; <paramref name="onRewarded"/> runs once if the viewer earns the reward.</summary>
    public static void ShowRewardedVideo(Action onRewarded) => AdManager.Instance?.ShowRewardedVideoAd(onRewarded);
}
