namespace Melodune.Game;

/// <summary>Names of the game's scenes, for every subsystem that loads one.</summary>
public static class SceneNames
{
    /// <summary>The main scene: menus and play field; every scene change reloads it.</summary>
    public const string Gameplay = "Gameplay";
}
