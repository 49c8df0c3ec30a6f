namespace Melodune.Game.Play;

/// <summary>
/// What the play field needs from the controller that runs it: the song, whether the run waits, the pause panel's
/// song position, and one call to report a miss or an end. The play field reaches it through the run state, so it
/// never names the controller.
/// </summary>
public interface IRunHost
{
    /// <summary>The controller of the running scene, or null when the scene has none.</summary>
    static IRunHost? Current => RunState.Current.instances.runHost;

    AudioSource music { get; }
    bool rewinding { get; }
    /// <summary>The layer that waits for a tap before the run goes on.</summary>
    GameObject TapToPlayContinue { get; }
    Slider P_MusicSlider { get; }
    Text P_CurrentTime { get; }

    /// <summary>A miss, an out-of-order press, a finished or a given-up run.</summary>
    void Report(PlayReport report);
    void TapToStartGame();
    void ContinueKey();
    void EscapeKey();
}
