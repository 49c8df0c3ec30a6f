namespace Melodune.Game.Automation.State;

/// <summary>The running game as the tool's actions and sections see it.</summary>
public sealed class StateContext(HeadlessHost host, StateToolOptions options)
{
    public HeadlessHost host { get; } = host;
    public StateToolOptions options { get; } = options;
    public List<string> sounds { get; } = new();
    public int logStart { get; set; }

    /// <summary>Runs game time forward frame by frame (the time scale applies; at 0 only real time passes).</summary>
    public void Wait(double gameSeconds)
    {
        double until = Time.timeAsDouble + gameSeconds;
        // A frozen game (time scale 0) would never get there: give up after the same span of real time.
        double realLimit = Time.unscaledTimeAsDouble + gameSeconds + 1;
        while (Time.timeAsDouble < until - 1e-9 && Time.unscaledTimeAsDouble < realLimit) host.Step();
    }

    /// <summary>Frames after an operation, so its routines, delayed calls, rebuilds and network calls have run.</summary>
    public void Settle()
    {
        host.Step(StateTool.SettleFrames);
        host.StepWhileBusy();
    }
}
