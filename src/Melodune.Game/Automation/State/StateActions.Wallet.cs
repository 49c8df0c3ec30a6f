/*
 * Handles the wallet actions: setting either balance, pressing a coin pack's button, collecting
 * coins and watching a reward video. Balance and CoinPackButton serve both as the form check in
 * the action table and as the parser inside the handler, so they must depend on their text alone
 * and not on the scene. The handlers reach the game through its singletons and need the scene
 * loaded.
 */
using System.Globalization;
using Melodune.Game.Play;
using Melodune.Game.Progression;
using Melodune.Game.Session;

namespace Melodune.Game.Automation.State;

public static partial class StateActions
{
    private static readonly string[] CoinPacks = ["200", "500", "1250", "3000"];

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", "+5" and "1,000" throw, as does a number
    /// above int.MaxValue; "007" gives 7.
    /// </summary>
    private static int Balance(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n : throw new StateToolException($"'{text}' is not a balance (a whole number from 0)");

    private static string CoinPackButton(string size) =>
        CoinPacks.Contains(size) ? "Pack" + size : throw new StateToolException($"coin-pack: '{size}' is not one of 200, 500, 1250, 3000");

    private static void SetBalance(string text, bool diamonds)
    {
        var profile = SaveData.instance.cloudProfile;
        if (diamonds) profile.diamonds = Balance(text);
        else profile.coins = Balance(text);
    }

    private static void CoinPack(string size) => Press(Store(), CoinPackButton(size));

    private static void Collect() => CoinsManager.instance.dailyReward();

    /// <summary>Presses the video button; a video that starts is watched to its end.</summary>
    private static void VideoCoins(StateContext c)
    {
        // Without the button the click is skipped, but WatchShowingAd still runs.
        if (CoinsManager.instance.AdBtn?.GetComponent<Button>() is { } button) button.OnPointerClick(Vector2.Zero);
        WatchShowingAd(c);
    }

    private static GameObject Store() => ButtonManager.instance.Store;

    // As the pointer presses it: a button that is not interactable does nothing.
    private static void Press(GameObject root, string name)
    {
        // Passing true includes inactive children, so a pack is found while the store panel is
        // closed; if names repeat, the first match is pressed.
        var button = root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.gameObject.name == name)
            ?? throw new StateToolException($"the scene has no button '{name}'");
        button.OnPointerClick(Vector2.Zero);
    }
}
