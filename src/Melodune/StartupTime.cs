using Process = System.Diagnostics.Process;
using Melodune.Platform;

namespace Melodune;

/// <summary>How long the launch took: logged once, when the first frame has been drawn.</summary>
public static class StartupTime
{
    public static TimeSpan SinceLaunch() => DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <param name="first">Runs once the first frame's scene is built, before it is drawn.</param>
    public static void LogFirstFrame(Engine engine, Action first)
    {
        void Once()
        {
            engine.BeforeRender -= Once;
            first();
            // The frame is drawn right after this; the next frame takes input.
            Debug.Log($"First frame {SinceLaunch().TotalMilliseconds:F0} ms after launch");
        }
        engine.BeforeRender += Once;
    }
}
