using Melodune.Game.Scenes;
using Melodune.Synth;

namespace Melodune;

/// <summary>
/// Sets up the readers every start meets (the chart's records, a song description for its length) on a background
/// thread from the program's first line, while the main thread opens the window or builds a tool's scene. Met
/// first on the main thread, their set-up (the serializer's metadata and the code compiled for it) fell inside
/// the first scene's build.
/// </summary>
public static class LaunchWarmUp
{
    public static readonly IReadOnlyList<Action> Steps = [.. GameWarmUp.AtLaunch, SongDescription.WarmUp];

    public static Thread Start()
    {
        var thread = new Thread(() =>
        {
            foreach (var step in Steps)
            {
                try { step(); }
                catch (Exception e) { Console.Error.WriteLine($"Warm-up step failed: {e.Message}"); }
            }
        })
        { IsBackground = true, Name = "Launch warm-up" };
        thread.Start();
        return thread;
    }
}
