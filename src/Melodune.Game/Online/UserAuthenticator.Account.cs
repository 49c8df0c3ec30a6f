/*
 * Handles what surrounds a login: the verification mail and its check, the password reset mail,
 * account deletion, logout, clearing the forms and filling the country list. The mail, check and
 * deletion methods hand a callback to the account service and treat its reply in the same way:
 * canceled and faulted are logged, success changes a label or the stored data. The verification
 * methods work on the account that the login or registration routine left in the user field.
 * Closing the panel, or a finished check, also ends a session that was opened only for
 * verification.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Play;

namespace Melodune.Game.Online;

// Verification, password reset, deletion, logout and the country list.
public sealed partial class UserAuthenticator
{
    public void CloseVerifyPanel()
    {
        GameManager.instance?.TapSound();
        verifyPanel.SetActive(false);
        // Does nothing unless a login stopped at verification; a panel opened by a registration
        // has no such session recorded.
        EndVerificationSession();
    }

    /// <summary>
    /// Called by RegisterRoutine once the new account has its name. The account is taken from the
    /// user field, so a login or registration must have set it first.
    /// </summary>
    public void Verify()
    {
        if (auth is null || user is null)
        {
            Debug.LogError("SendEmailVerificationAsync encountered an error: no account to verify");
            return;
        }
        auth.SendEmailVerification(user, r =>
        {
            if (r.status == AuthStatus.Canceled) Debug.LogError("SendEmailVerificationAsync was canceled.");
            else if (r.status == AuthStatus.Faulted) Debug.LogError("SendEmailVerificationAsync encountered an error: " + r.error);
            else
            {
                Debug.Log("Verification email sent successfully.");
                verifingText.text = "Verification email sent.\nCheck your email to verify.";
            }
        });
    }

    public void checkVerification()
    {
        GameManager.instance?.TapSound();
        if (auth is null || user is null)
        {
            Debug.LogError("FetchAsync encountered an error: no account to check");
            EmailVerified();
            return;
        }
        // Held in a local so that the reply is judged against the account that was checked, even
        // if another login replaces the user field in the meantime.
        var account = user;
        Debug.Log(account.displayName + " " + account.email + " " + account.isEmailVerified);
        // The callback reads isEmailVerified from the same object that was passed to Reload, so
        // the flag is looked at only once the reload has succeeded. Child 2 of the verify panel is
        // hidden for a verified address and shown for an unverified one.
        auth.Reload(account, r =>
        {
            if (r.status == AuthStatus.Canceled) Debug.LogError("FetchAsync was canceled.");
            else if (r.status == AuthStatus.Faulted) Debug.LogError("FetchAsync encountered an error: " + r.error);
            else if (account.isEmailVerified)
            {
                verifingText.text = "Email Verified.";
                ChildOf(verifyPanel, 2)?.SetActive(false);
            }
            else ChildOf(verifyPanel, 2)?.SetActive(true);
            // the check was the panel's last use of the session; the player signs in again from the login panel
            if (ReferenceEquals(account, _stoppedAtVerification)) EndVerificationSession();
        });
        // Does not wait for the reply: the panel gives way to the login panel whatever the check
        // finds, and the player logs in again from there.
        EmailVerified();
    }

    public void EmailVerified()
    {
        verifyPanel.SetActive(false);
        loginManager.instance?.OpenLoginPanel();
    }

    public void sendForgetMail()
    {
        GameManager.instance?.TapSound();
        // Read once, so the message names the address the mail was requested for even if the field
        // is edited before the reply.
        var address = forgetEmail.text;
        if (auth is null)
        {
            Debug.LogError("SendPasswordResetEmailAsync encountered an error: no account service");
            return;
        }
        auth.SendPasswordResetEmail(address, r =>
        {
            if (r.status == AuthStatus.Canceled) Debug.LogError("SendPasswordResetEmailAsync was canceled.");
            else if (r.status == AuthStatus.Faulted) Debug.LogError("SendPasswordResetEmailAsync encountered an error: " + r.error);
            else
            {
                Debug.Log("Password reset email sent to: " + address);
                forgetPanelMessage.text = "Password reset email sent to: \n" + address;
            }
        });
    }

    public void DeleteAccount()
    {
        GameManager.instance?.TapSound();
        if (auth is null || OnlineServices.Current.auth?.currentUser is null)
        {
            Debug.LogError("No user currently logged in.");
            return;
        }
        auth.DeleteCurrentUser(r =>
        {
            if (r.status == AuthStatus.Canceled) Debug.LogError("DeleteUserAccountAsync was canceled.");
            else if (r.status == AuthStatus.Faulted) Debug.LogError("DeleteUserAccountAsync encountered an error: " + r.error);
            else
            {
                // Runs only after the service has confirmed the deletion, so a canceled or failed
                // one leaves the player's data alone.
                database.instance?.DeleteUserData();
                Debug.Log("User account deleted successfully.");
            }
        });
    }

    public void Logout()
    {
        GameManager.instance?.TapSound();
        // Must be read before DeleteAll wipes it. It is written back only when it was 1, so a
        // player who has not seen the tutorial ends up without the key.
        bool tutorialShown = PlayerPrefs.GetInt(LoginKeys.TutorialShown) == 1;
        PlayerPrefs.DeleteAll();
        if (tutorialShown) PlayerPrefs.SetInt(LoginKeys.TutorialShown, 1);
        OnlineServices.Current.auth?.SignOut();
    }

    /// <summary>
    /// Clears the forms, the labels and the login state held in memory; the preferences and the
    /// service's session are not touched, which is the work of Logout.
    /// </summary>
    public void Reset()
    {
        confirmLoginText.text = "You logged out. Please login again.";
        warningLoginText.text = "";
        warningRegisterText.text = "";
        foreach (var field in new[] { emailLoginField, passwordLoginField, usernameRegisterField, emailRegisterField, passwordRegisterField, passwordRegisterVerifyField })
            field.text = "";
        UserDocumentReferenceID = "";
        RunState.Current.online.currentUser = null;
        IsLoggedIn = false;
    }

    public void AddCountryOption()
    {
        dropdown.ClearOptions();
        // With the locale data loaded the list is built at once. Otherwise the dropdown stays
        // empty until the background build returns, and a registration in that time gets an empty
        // country and the answer "Select a country!".
        if (CountryList.isReady)
        {
            dropdown.AddOptions(CountryList.Build());
            return;
        }
        // The first read of the locale data is left off the main thread, so the first frames are not held up.
        Engine.Current.MainThread.Run(() => Task.Run(CountryList.Build), list =>
        {
            // The component may be destroyed while the list is being built, and its dropdown must
            // not be touched then.
            if (!destroyed) dropdown.AddOptions(list);
        });
    }

    /// <summary>
    /// Null when the panel has too few children: index 2 needs a childCount of at least 3. Callers
    /// use ?. on the result, so a missing child is skipped.
    /// </summary>
    private static GameObject? ChildOf(GameObject panel, int index) =>
        panel.transform.childCount > index ? panel.transform.GetChild(index).gameObject : null;
}
