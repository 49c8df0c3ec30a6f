namespace Melodune.Server.Http;

/// <summary>The authentication service's published error codes that the game shows.</summary>
public static class AuthCodes
{
    public const int EmailAlreadyInUse = 8;
    public const int InvalidEmail = 11;
    public const int WrongPassword = 12;
    public const int UserNotFound = 14;
    public const int WeakPassword = 23;
    public const int MissingEmail = 37;
    public const int MissingPassword = 38;
}
