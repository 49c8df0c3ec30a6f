using Melodune.Game.Play;

namespace Melodune.Game.Comfort;

/// <summary>
/// The player's comfort settings in the preferences: volumes, timing offset, practice speed, keys and the window.
/// Read once when a scene starts and applied to the engine; every change is applied at once and stored.
/// </summary>
public static class ComfortPrefs
{
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";
    public const string OffsetKey = "AudioOffsetMs", PracticeKey = "PracticeSpeed";
    public const string FullscreenKey = "Fullscreen";
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";

    public const int MaxOffsetMs = 300;

    /// <summary>Practice speeds in percent; 100 is an ordinary run.</summary>
    public static readonly int[] PracticeSpeeds = { 100, 75, 50 };

    /// <summary>Music volume in percent, 0 to 100.</summary>
    public static int musicVolume
    {
        get => Math.Clamp(PlayerPrefs.GetInt(MusicVolumeKey, 100), 0, 100);
        set { PlayerPrefs.SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100)); Apply(); }
    }

    /// <summary>Effects volume in percent, 0 to 100.</summary>
    public static int effectsVolume
    {
        get => Math.Clamp(PlayerPrefs.GetInt(EffectsVolumeKey, 100), 0, 100);
        set { PlayerPrefs.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, 100)); Apply(); }
    }

    /// <summary>The timing offset, once the player changed it in the game; otherwise the executable's setting stays.</summary>
    public static int? offsetMs => PlayerPrefs.HasKey(OffsetKey) ? Math.Clamp(PlayerPrefs.GetInt(OffsetKey), -MaxOffsetMs, MaxOffsetMs) : null;

    /// <summary>The offset the song plays with now, in milliseconds (positive: the song sounds later).</summary>
    public static int currentOffsetMs => (int)Math.Round(Engine.Current.Audio.offsetSeconds * 1000);

    public static void SetOffset(int ms)
    {
        PlayerPrefs.SetInt(OffsetKey, Math.Clamp(ms, -MaxOffsetMs, MaxOffsetMs));
        Apply();
    }

    /// <summary>Practice speed in percent: 100, 75 or 50.</summary>
    public static int practiceSpeed
    {
        get
        {
            int v = PlayerPrefs.GetInt(PracticeKey, 100);
            return Array.IndexOf(PracticeSpeeds, v) >= 0 ? v : 100;
        }
        set => PlayerPrefs.SetInt(PracticeKey, Array.IndexOf(PracticeSpeeds, value) >= 0 ? value : 100);
    }

    public static bool practice => practiceSpeed != 100;

    /// <summary>Whether the play field writes every press's milliseconds from the beat beside its judgement; off at first.</summary>
    public static bool timingInMs
    {
        get => GameManager.timingInMs;
        set => PlayerPrefs.SetInt(GameManager.TimingMsPrefsKey, value ? 1 : 0);
    }

    /// <summary>Hands the stored volumes and offset to the engine's sound.</summary>
    public static void Apply()
    {
        var audio = Engine.Current.Audio;
        audio.musicVolume = musicVolume / 100f;
        audio.effectsVolume = effectsVolume / 100f;
        if (offsetMs is { } ms) audio.offsetSeconds = ms / 1000.0;
        KeyRebinding.Apply();
    }
}
