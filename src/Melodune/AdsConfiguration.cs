/*
 * Carries values from the configuration into the running game and sets up reminders that outlive
 * it. Apply overwrites fields of the current run's ad settings, so RunState.Current and its ads
 * must exist before it is called. KeepRemindersAfterQuit is separate and needs the engine, from
 * which it takes the notifications object and the data path.
 */
using Melodune.Game;
using Melodune.Platform;
using Microsoft.Extensions.Configuration;

namespace Melodune;

/// <summary>Hands the game its ad account, the house-ad network's behaviour, the attribution keys and the reminder bus.</summary>
public static class AdsConfiguration
{
    public static void Apply(IConfiguration c)
    {
        var s = RunState.Current.ads.settings;
        Text(c, "Ads:SdkKey", v => s.sdkKey = v);
        Text(c, "Ads:InterstitialIdAndroid", v => s.interstitialIdAndroid = v);
        Text(c, "Ads:RewardIdAndroid", v => s.rewardIdAndroid = v);
        Text(c, "Ads:BannerIdAndroid", v => s.bannerIdAndroid = v);
        Text(c, "Ads:InterstitialIdIos", v => s.interstitialIdIos = v);
        Text(c, "Ads:RewardIdIos", v => s.rewardIdIos = v);
        Text(c, "Ads:BannerIdIos", v => s.bannerIdIos = v);
        // The numeric settings pass in their present value along with the allowed range, so the
        // game's own defaults need not be repeated here.
        s.loadSeconds = (float)SettingValues.Number(c, "Ads:LoadSeconds", s.loadSeconds, 0, 3600);
        s.fillRate = (float)SettingValues.Number(c, "Ads:FillRate", s.fillRate, 0, 1);
        s.failLoads = SettingValues.Whole(c, "Ads:FailLoads", s.failLoads, 0, int.MaxValue);
        s.rewardedSeconds = (float)SettingValues.Number(c, "Ads:RewardedSeconds", s.rewardedSeconds, 0, 3600);
        s.failDisplay = SettingValues.Flag(c, "Ads:FailDisplay", s.failDisplay);
        Text(c, "Attribution:IosKey", v => s.attributionIosKey = v);
        Text(c, "Attribution:AndroidKey", v => s.attributionAndroidKey = v);
        Text(c, "Reminders:Bus", v => s.notificationBus = v);
    }

    /// <summary>Reminders still pending when the game quits go to the user's systemd manager, which runs this program's notify command.</summary>
    public static void KeepRemindersAfterQuit(Engine engine)
    {
        var self = Environment.ProcessPath;
        if (self is null) return;
        // Run through the dotnet host, the process path names the host and not the game, so the
        // assembly must come before "notify". A self-contained executable takes "notify" directly.
        List<string> command = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? [self, typeof(AdsConfiguration).Assembly.Location, "notify"]
            : [self, "notify"];
        DesktopNotifications.For(engine).afterQuit = new SystemdUserScheduler(command, engine.App.persistentDataPath);
    }

    /// <summary>
    /// A missing or empty value leaves the setting as it was, so a blank entry cannot erase an id
    /// or key.
    /// </summary>
    private static void Text(IConfiguration c, string key, Action<string> set)
    {
        if (c[key] is { Length: > 0 } v) set(v);
    }
}
