namespace Melodune.Game.Play;

/// <summary>Names of a row's three lane objects, left to right; the play field finds a lane by its name.</summary>
public static class Lanes
{
    public const string Left = "Tile-L";
    public const string Middle = "Tile";
    public const string Right = "Tile-R";

    public static string NameOf(int lane) => lane switch
    {
        0 => Left,
        1 => Middle,
        2 => Right,
        _ => throw new ArgumentOutOfRangeException(nameof(lane), lane, "a lane is 0, 1 or 2"),
    };

    /// <summary>0, 1 or 2 for a lane object's name; -1 for any other name.</summary>
    public static int IndexOf(string name) => name switch
    {
        Left => 0,
        Middle => 1,
        Right => 2,
        _ => -1,
    };
}
