using System.Globalization;

namespace Melodune.Game.Online;

/// <summary>
/// A session the server refused (a password reset on another device, say) is not an outage: the player is told
/// once that they were signed out, and the device keeps their progress and waiting writes for when they log in.
/// </summary>
public sealed class SignedOutWatch : Component
{
    public const string AccountSignedOut =
        "You were signed out, perhaps because your password was changed on another device. Your progress stays on this device and is saved when you log in again.";
    public const string GuestSignedOut =
        "This device's guest session has ended on the server. Your progress stays on this device.";

    /// <summary>Shown while the session is refused; the player may close it.</summary>
    public GameObject? notice;
    public Text? text;
    private bool _told;

    protected override void Update()
    {
        var auth = OnlineServices.Current.auth;
        bool ended = auth?.sessionEnded == true;
        if (ended == _told) return;
        _told = ended;
        if (ended)
        {
            var account = auth!.currentUser;
            int waiting = OnlineServices.Current.documents?.pendingWrites ?? 0;
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Signed out: the server ended this device's session of {0}; its progress stays on this device and {1} waiting writes are sent when the player logs in again",
                account?.userId ?? "the account", waiting));
            if (text is not null) text.text = account is { isAnonymous: true } ? GuestSignedOut : AccountSignedOut;
            // Over every panel built after it.
            transform.SetAsLastSibling();
        }
        notice?.SetActive(ended);
    }
}
