namespace Melodune.Game.Play;

/// <summary>The first-launch tutorial run: its preference keys and whether it is still to be played.</summary>
public static class Tutorial
{
    public const string ShownKey = "TutorialShown";
    public const string RewardGrantedKey = "TutorialRewardGranted";

    /// <summary>True until the tutorial has been played to its end or skipped on this device.</summary>
    public static bool IsOn => PlayerPrefs.GetInt(ShownKey) != 1;

    public static void MarkShown() => PlayerPrefs.SetInt(ShownKey, 1);
}
