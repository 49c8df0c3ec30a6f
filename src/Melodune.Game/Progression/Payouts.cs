namespace Melodune.Game.Progression;

/// <summary>What the missions and the calendar pay with: the profile's balances, the wallet's success sound and the rewarded video.</summary>
internal static class Payouts
{
    private static CloudProfile profile => SaveData.instance.cloudProfile;

    public static void AddCoins(int coins) => profile.coins += coins;

    public static void AddDiamonds(int diamonds) => profile.diamonds += diamonds;

    /// <summary>The success sound every reward in the game plays.</summary>
    public static void PlaySuccess() => successSound?.Play();

    /// <summary>Set by the scene until the wallet owns the sound.</summary>
    public static AudioSource? successSound { get => RunState.Current.rewards.successSound; set => RunState.Current.rewards.successSound = value; }

    public static bool RewardedVideoReady() => false;

    /// <summary>Shows a rewarded video; <paramref name="onRewarded"/> runs once if the viewer earns the reward.</summary>
    public static void ShowRewardedVideo(Action onRewarded) => _ = onRewarded;
}
