namespace Melodune.Game;

/// <summary>The account's preference keys and values, for the account screens and the profile that reads them.</summary>
public static class LoginKeys
{
    public const string UserID = "userID";
    public const string UserName = "userName";
    public const string Email = "email";
    public const string LoginMethod = "LoginMethod";
    public const string Guest = "Guest";
    public const string Google = "Google";
    public const string EmailMethod = "Email";
    public const string TutorialShown = "TutorialShown";
}
