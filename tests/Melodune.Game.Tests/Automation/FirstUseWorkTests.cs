namespace Melodune.Game.Tests.Automation;

public class FirstUseWorkTests
{
    // The warm-up swallows a failing step (the game goes on), so a step broken by a change of its sample would
    // silently stop preparing anything; each must run through on a thread of its own, with no engine around.
    [Fact]
    public void Every_first_use_step_runs_through_on_a_worker_thread() => RunEachOnAWorker(GameLoop.FirstUseWork);

    [Fact]
    public void Every_launch_step_runs_through_on_a_worker_thread() => RunEachOnAWorker(LaunchWarmUp.Steps);

    private static void RunEachOnAWorker(IReadOnlyList<Action> steps)
    {
        Assert.NotEmpty(steps);
        foreach (var step in steps)
        {
            Exception? failed = null;
            var worker = new Thread(() =>
            {
                try { step(); }
                catch (Exception e) { failed = e; }
            });
            worker.Start();
            worker.Join();
            Assert.Null(failed);
        }
    }
}
