/*
 * Shows one of the login and registration panels at a time and lays the forgotten-password panel
 * over them. Each switch first goes through Opened, which plays the tap sound and empties the
 * message left by an earlier attempt. The current instance is kept in RunState, through which
 * UserAuthenticator returns to the login panel.
 */
using Melodune.Game.Play;

namespace Melodune.Game.Online;

/// <summary>Switches between the login, registration and forgotten-password panels.</summary>
public sealed class loginManager : Component
{
    public static loginManager? instance { get => RunState.Current.online.loginManager; set => RunState.Current.online.loginManager = value; }

    public GameObject LoginPanel = null!, RegisterPanel = null!, ForgetPanel = null!;
    public Text Message = null!;
    public InputField password = null!;

    protected override void Awake() => instance = this;

    public void OpenLoginPanel()
    {
        Opened();
        LoginPanel.SetActive(true);
        RegisterPanel.SetActive(false);
        Analytics.LogEvent("back_to_login_clicked");
    }

    public void OpenRegisterPanel()
    {
        Opened();
        LoginPanel.SetActive(false);
        RegisterPanel.SetActive(true);
    }

    public void OpenForgetPanel()
    {
        Opened();
        // The other two panels are left as they are, so closing this one brings back whichever was
        // open.
        ForgetPanel.SetActive(true);
        Analytics.LogEvent("forgotten_password_clicked");
    }

    public void CloseForgetPanel()
    {
        Opened();
        ForgetPanel.SetActive(false);
        // A password typed before the detour is dropped, so the player enters it afresh.
        password.text = "";
    }

    private void Opened()
    {
        GameManager.instance?.TapSound();
        Message.text = "";
    }
}
