namespace Melodune.Game;

/// <summary>Names of the game's scenes, for every subsystem that loads one.</summary>
public static class SceneNames
{
    /// <summary>The main scene: menus and play field; every scene change reloads it.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>The intro clip, then "Gameplay".</summary>
    public const string Intro = "Intro";

    /// <summary>The splash with its loading screen, then "Gameplay".</summary>
    public const string Splash = "Splash";
}
