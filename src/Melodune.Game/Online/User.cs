/*
 * Holds an account's name, email, role and trophy in plain fields that stay writable. The longer
 * constructor goes through the shorter one, which leaves role and trophy at their initial values.
 */
namespace Melodune.Game.Online;

/// <summary>An account as the game describes it.</summary>
public sealed class User
{
    public enum Type { User = 0, Coordinator = 1 }

    /// <summary>
    /// Numbering starts at 1, so a zeroed TrophyType matches no member; the field below needs its
    /// initial value to mean None.
    /// </summary>
    public enum TrophyType { None = 1, LacrosseChampionsFirst = 2, LacrosseChampionsSecond = 3, SoccerFinalistsFirst = 4, SoccerFinalistsSecond = 5 }

    public string Name = "New User";
    public string Email = "player@melodune.invalid";
    public Type UserType = Type.User;
    public TrophyType UserTrophyType = TrophyType.None;

    public User() { }

    public User(string name, string email)
    {
        Name = name;
        Email = email;
    }

    public User(string name, string email, Type type, TrophyType trophyType) : this(name, email)
    {
        UserType = type;
        UserTrophyType = trophyType;
    }
}
