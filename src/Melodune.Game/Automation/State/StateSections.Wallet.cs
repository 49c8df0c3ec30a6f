/*
 * Reads the balances with the video button's state, the readiness of ads and the pending desktop
 * reminders. Wallet and Ads return null when their subsystem is absent, while Reminders always
 * gives an array, empty when nothing is pending.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Melodune.Game.Ads;
using Melodune.Game.Play;
using Melodune.Game.Progression;

namespace Melodune.Game.Automation.State;

public static partial class StateSections
{
    private static JsonNode? Wallet(StateContext _)
    {
        // The manager is tested first because the button is later read through
        // CoinsManager.instance with no null check of its own.
        if (!EngineObject.IsAlive(RunState.Current.wallet.coinsManager) || SaveData.instance is not { } save) return null;
        var profile = save.cloudProfile;
        return new JsonObject
        {
            ["coins"] = profile.coins,
            ["diamonds"] = profile.diamonds,
            ["videoCooldown"] = new JsonObject { ["ad"] = CoinsManager.ad, ["sec"] = CoinsManager.sec },
            ["adButtonInteractable"] = CoinsManager.instance.AdBtn?.GetComponent<Button>()?.interactable ?? false,
        };
    }

    private static JsonNode? Ads(StateContext c)
    {
        if (AdManager.Instance is not { } ads) return null;
        return new JsonObject
        {
            ["rewardedReady"] = ads.IsRewardedAdReady(),
            ["bannerReady"] = ads.IsBannerReady(),
            ["impressions"] = c.host.engine.Analytics.events.Count(e => e.name == "ad_impression"),
        };
    }

    /// <summary>
    /// The T and Z in the date format are quoted literals and convert nothing, so the printed time
    /// is right only because dueUtc is already in UTC.
    /// </summary>
    private static JsonNode Reminders(StateContext c) =>
        new JsonArray(DesktopNotifications.For(c.host.engine).pending.Select(p => (JsonNode)new JsonObject
        {
            ["title"] = p.title,
            ["text"] = p.text,
            ["dueAt"] = p.dueUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        }).ToArray());
}
