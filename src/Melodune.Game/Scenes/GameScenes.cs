namespace Melodune.Game.Scenes;

/// <summary>The game's scenes, registered with the engine by the executable and by tests and tools.</summary>
public static class GameScenes
{
    public const string Gameplay = SceneNames.Gameplay;

    /// <summary>Registers "Gameplay" and returns the name of the scene the game opens with.</summary>
    public static string Register(Engine engine)
    {
        engine.Scenes.Register(Gameplay, GameplayScene.Build);
        return Gameplay;
    }
}
