namespace Melodune.Game.Session;

/// <summary>Addresses of the app's own sites; the executable fills them from its configuration at start.</summary>
public static class SiteSettings
{
    /// <summary>The game's store page, appended to the share text.</summary>
    public static string storePageUrl { get => RunState.Current.settings.storePageUrl; set => RunState.Current.settings.storePageUrl = value; }
}
