using Process = System.Diagnostics.Process;
using Melodune.Platform;

namespace Melodune;

/// <summary>
/// How long the launch took, logged at its two marks: the first frame presented, and the player's lists built
/// from the profile (the start-up's last large build). bench/startup.sh reads the two lines' times.
/// </summary>
public static class StartupTime
{
    public static TimeSpan SinceLaunch() => DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <param name="first">Runs once the first frame's scene is built, before it is drawn.</param>
    public static void BeforeFirstFrame(Engine engine, Action first)
    {
        void Once()
        {
            engine.BeforeRender -= Once;
            first();
        }
        engine.BeforeRender += Once;
    }

    /// <summary>Watches the frames of the main loop for the two marks.</summary>
    public sealed class Marks
    {
        private bool _presented, _listsBuilt;

        /// <param name="drawn">The frame was drawn and presented.</param>
        /// <param name="settled">The game asked for its after-start collection this frame: its lists are built.</param>
        public void Frame(bool drawn, bool settled)
        {
            if (drawn && !_presented)
            {
                _presented = true;
                Debug.Log($"First frame {SinceLaunch().TotalMilliseconds:F0} ms after launch");
            }
            if (settled && !_listsBuilt)
            {
                _listsBuilt = true;
                Debug.Log($"Lists built from the profile {SinceLaunch().TotalMilliseconds:F0} ms after launch");
            }
        }
    }
}
