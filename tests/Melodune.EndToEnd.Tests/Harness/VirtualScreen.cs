using System.Diagnostics;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// A display of its own for one test: a private Xvfb, started when the test first asks for its display (it reports
/// its display number once it accepts clients) and stopped when the test ends. Only the windows of that test are
/// shown on it, so tests beside each other neither cover nor take the focus from each other's windows.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Lock _gate = new();
    private Process? _xvfb;
    private string? _display;
    private bool _disposed;

    /// <summary>A display of its own, on which only the windows of the test that started it are shown.</summary>
    public static VirtualScreen Private() => new();

    public string display
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return _display ??= Start();
            }
        }
    }

    private string Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb ended before reporting its display");
        return ":" + line.Trim();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            if (_xvfb is null) return;
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(10_000);
            _xvfb.Dispose();
            _xvfb = null;
        }
    }
}

/// <summary>
/// The collection of the tests that run the game in a window. Its tests run beside each other, each with its own
/// <see cref="VirtualScreen"/> and <see cref="VirtualSoundCard"/> (see <see cref="ParallelRun"/>), so a test may
/// keep to its own data folder and display and nothing else. A new window test takes
/// <c>[Collection(ScreenCollection.Name)]</c> and asks for the fixtures in its constructor; one that plays a minute
/// of script or more adds <c>[LongRun]</c> so that it starts early. Time in them comes from the game's clock (its
/// script and log), never from waits on the wall clock; a test that needs the machine to itself (a measurement of
/// timing or of the sound device) goes to <see cref="ExclusiveCollection"/> instead.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ScreenCollection : ICollectionFixture<VirtualScreen>, ICollectionFixture<VirtualSoundCard>
{
    public const string Name = "virtual screen";
}

/// <summary>
/// Window tests that must have the machine to themselves: they run one after another once every other test has
/// ended, with the same fixtures as <see cref="ScreenCollection"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ExclusiveCollection : ICollectionFixture<VirtualScreen>, ICollectionFixture<VirtualSoundCard>
{
    public const string Name = "virtual screen, alone";
}
