using Melodune.Platform;

namespace Melodune;

/// <summary>The one place that chooses the scene the game opens with.</summary>
public static class FirstScene
{
    /// <summary>Registers the scenes and returns the name of the first one.</summary>
    public static string Register(Engine engine)
    {
        // Once the game registers its own scenes, switch to them here, e.g.:
        //   Melodune.Game.Scenes.GameScenes.Register(engine); return "Start";
        Demo.DemoScene.Register(engine);
        return Demo.DemoScene.Name;
    }
}
