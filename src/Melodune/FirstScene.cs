using Melodune.Platform;

namespace Melodune;

/// <summary>The one place that chooses the scene the game opens with.</summary>
public static class FirstScene
{
    /// <summary>Registers the scenes and returns the name of the first one.</summary>
    public static string Register(Engine engine)
    {
        return Melodune.Game.Scenes.GameScenes.Register(engine);
    }
}
