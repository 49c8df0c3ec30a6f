using System.Globalization;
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
        Number(c, "Ads:LoadSeconds", 0, 3600, v => s.loadSeconds = v);
        Number(c, "Ads:FillRate", 0, 1, v => s.fillRate = v);
        Number(c, "Ads:FailLoads", 0, int.MaxValue, v => s.failLoads = (int)v);
        Number(c, "Ads:RewardedSeconds", 0, 3600, v => s.rewardedSeconds = v);
        if (c["Ads:FailDisplay"] is { Length: > 0 } fail)
        {
            if (bool.TryParse(fail, out var b)) s.failDisplay = b;
            else Debug.LogWarning($"Setting Ads:FailDisplay: '{fail}' is not true or false; it stays {s.failDisplay}");
        }
        Text(c, "Attribution:IosKey", v => s.attributionIosKey = v);
        Text(c, "Attribution:AndroidKey", v => s.attributionAndroidKey = v);
        Text(c, "Reminders:Bus", v => s.notificationBus = v);
    }

    /// <summary>Reminders still pending when the game quits go to the user's systemd manager, which runs this program's notify command.</summary>
    public static void KeepRemindersAfterQuit(Engine engine)
    {
        var self = Environment.ProcessPath;
        if (self is null) return;
        List<string> command = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? [self, typeof(AdsConfiguration).Assembly.Location, "notify"]
            : [self, "notify"];
        DesktopNotifications.For(engine).afterQuit = new SystemdUserScheduler(command, engine.App.persistentDataPath);
    }

    private static void Text(IConfiguration c, string key, Action<string> set)
    {
        if (c[key] is { Length: > 0 } v) set(v);
    }

    private static void Number(IConfiguration c, string key, float min, float max, Action<float> set)
    {
        if (c[key] is not { Length: > 0 } text) return;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max) set(v);
        else Debug.LogWarning($"Setting {key}: '{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; the default stays");
    }
}
