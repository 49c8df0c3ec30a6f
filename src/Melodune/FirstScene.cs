using Melodune.Game;
using Melodune.Platform;

namespace Melodune;

/// <summary>The one place that chooses the scene the game opens with: the setting "Start:Scene".</summary>
public static class FirstScene
{
    public const string SettingKey = "Start:Scene";

    /// <summary>The intro clip: the one moment each launch that shows what the game is before the menus.</summary>
    public const string Default = SceneNames.Intro;

    // "Gameplay" skips both, for people and tests that go straight to the menus.
    private static readonly string[] Choices = [SceneNames.Intro, SceneNames.Splash, SceneNames.Gameplay];

    /// <summary>The scene a setting names (any case); throws a <see cref="FormatException"/> naming the setting.</summary>
    public static string FromSetting(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return Default;
        return Choices.FirstOrDefault(c => string.Equals(c, value.Trim(), StringComparison.OrdinalIgnoreCase))
            ?? throw new FormatException($"Setting {SettingKey}: '{value}' is none of {string.Join(", ", Choices)}");
    }

    /// <summary>Registers the scenes and returns the name of the first one.</summary>
    public static string Register(Engine engine, string startScene)
    {
        Melodune.Game.Scenes.GameScenes.Register(engine);
        return startScene;
    }
}
