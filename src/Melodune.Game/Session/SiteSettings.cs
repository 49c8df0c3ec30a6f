namespace Melodune.Game.Session;

/// <summary>Addresses of the app's own sites; the executable fills them from its configuration at start.</summary>
public static class SiteSettings
{
    /// <summary>The game's store page: appended to the share text and opened by "rate us"; empty where there is none.</summary>
    public static string storePageUrl { get => RunState.Current.settings.storePageUrl; set => RunState.Current.settings.storePageUrl = value; }
    public static string privacyPolicyUrl { get => RunState.Current.settings.privacyPolicyUrl; set => RunState.Current.settings.privacyPolicyUrl = value; }
    public static string termsOfUseUrl { get => RunState.Current.settings.termsOfUseUrl; set => RunState.Current.settings.termsOfUseUrl = value; }
}
