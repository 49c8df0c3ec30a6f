namespace Melodune.Game.Tests.Automation;

public class FirstUseWorkTests
{
    // The warm-up swallows a failing step (the game goes on), so a step broken by a change of its sample would
    // silently stop preparing anything; each must run through on a thread of its own, with no engine around.
    [Fact]
    public void Every_first_use_step_runs_through_on_a_worker_thread()
    {
        Assert.NotEmpty(GameLoop.FirstUseWork);
        foreach (var step in GameLoop.FirstUseWork)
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
