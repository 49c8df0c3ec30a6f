using System.Text.Json.Nodes;
using Melodune.Game.Online;
using Melodune.Game.Session;

namespace Melodune.Game.Automation.State;

/// <summary>The account screens' status labels and what the profile panel shows.</summary>
public static partial class StateSections
{
    private static JsonNode? AccountScreens(StateContext _)
    {
        if (UserAuthenticator.Instance is not { } ua) return null;
        var profile = ButtonManager.instance?.Profile?.GetComponent<ProfileManager>();
        return new JsonObject
        {
            ["confirmLoginText"] = ua.confirmLoginText.text,
            ["verifingText"] = ua.verifingText.text,
            ["forgetPanelMessage"] = ua.forgetPanelMessage.text,
            ["verifyPanel"] = ua.verifyPanel.activeSelf,
            ["profileShows"] = profile is null ? null : Shown(profile),
        };
    }

    // The group the panel shows (as it would be opened now, when it is closed): the account details or the invitation to log in.
    private static string Shown(ProfileManager profile)
    {
        if (!profile.gameObject.activeInHierarchy) return PlayerPrefs.HasKey(LoginKeys.UserName) ? "info" : "login";
        return profile.info.activeSelf ? "info" : "login";
    }
}
