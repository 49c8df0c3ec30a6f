namespace Melodune.Game.Scenes;

/// <summary>The game's scenes, registered with the engine by the executable and by tests and tools.</summary>
public static class GameScenes
{
    public const string Gameplay = SceneNames.Gameplay;

    /// <summary>
    /// Registers the scenes and returns "Gameplay", where the tools start; the desktop game may open on the
    /// intro or the splash instead, which lead to it.
    /// </summary>
    public static string Register(Engine engine)
    {
        // The scene is handed its engine's context, the models and components its parts work with.
        engine.Scenes.Register(Gameplay, () => GameplayScene.Build(RunState.For(engine)));
        engine.Scenes.Register(SceneNames.Intro, IntroScene.Build);
        engine.Scenes.Register(SceneNames.Splash, SplashScene.Build);
        return Gameplay;
    }
}
