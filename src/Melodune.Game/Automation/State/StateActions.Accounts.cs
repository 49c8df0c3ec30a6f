using Melodune.Game.Online;
using Melodune.Game.Session;

namespace Melodune.Game.Automation.State;

/// <summary>The account screens' actions: the fields are filled and the form's own button pressed, as a player would.</summary>
public static partial class StateActions
{
    private static void Register(string email, string password, string name, string country)
    {
        if (UserAuthenticator.Instance is not { } ua) return;
        OpenForms(register: true);
        ua.usernameRegisterField.text = name;
        ua.emailRegisterField.text = email;
        ua.passwordRegisterField.text = password;
        ua.passwordRegisterVerifyField.text = password;
        ua.dropdown.value = Math.Max(0, ua.dropdown.options.IndexOf(country));
        ua.Register();
    }

    private static void Login(string email, string password)
    {
        if (UserAuthenticator.Instance is not { } ua) return;
        OpenForms(register: false);
        ua.emailLoginField.text = email;
        ua.passwordLoginField.text = password;
        ua.Login();
    }

    private static void Forget(string email)
    {
        if (UserAuthenticator.Instance is not { } ua) return;
        OpenForms(register: false);
        loginManager.instance?.OpenForgetPanel();
        ua.forgetEmail.text = email;
        ua.sendForgetMail();
    }

    /// <summary>Follows the newest verification link of the outbox, as the player's browser would, then checks the verification.</summary>
    private static void VerifyMail(StateContext c)
    {
        if (RunState.Current.online.mailOutbox is not { } folder || MailOutbox.NewestLink(folder, "verify") is not { } link)
        {
            Debug.LogWarning("verify-mail: no verification mail in the outbox");
            return;
        }
        if (OnlineServices.Current.http is not { } http) return;
        // The embedded server listens on a new port at every launch: the link's path is followed on the running one.
        HttpOutcome? outcome = null;
        http.Send(new HttpRequestData("GET", link.PathAndQuery), o => outcome = o);
        c.host.StepWhileBusy();
        Debug.Log("verify-mail: " + (outcome is null ? "no answer" : outcome.kind + " " + outcome.status));
        UserAuthenticator.Instance?.checkVerification();
    }

    private static void Logout()
    {
        if (ProfileOpened() is { } pm) pm.logOut();
    }

    private static void DeleteAccount()
    {
        if (ProfileOpened() is not { } pm || UserAuthenticator.Instance is not { } ua) return;
        pm.DeleteClicked();
        ua.DeleteAccount();
    }

    private static ProfileManager? ProfileOpened()
    {
        if (ButtonManager.instance?.Profile is not { } panel) return null;
        panel.SetActive(true);
        return panel.GetComponent<ProfileManager>();
    }

    private static void OpenForms(bool register)
    {
        if (ProfileOpened() is not { } pm) return;
        if (register) pm.openRegister();
        else pm.openLogin();
    }
}
