/*
 * Implements IRunHost by forwarding to this class's own members; being explicit, these are
 * reachable only through a reference of the interface type.
 */
using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager : IRunHost
{
    AudioSource IRunHost.music => music;
    bool IRunHost.rewinding => rewinding;
    GameObject IRunHost.TapToPlayContinue => TapToPlayContinue;
    Slider IRunHost.P_MusicSlider => P_MusicSlider;
    Text IRunHost.P_CurrentTime => P_CurrentTime;
    void IRunHost.Report(PlayReport report) => Report(report);
}
