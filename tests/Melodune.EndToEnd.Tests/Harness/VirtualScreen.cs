using System.Diagnostics;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// The display the game runs on: the caller's own when DISPLAY is set, otherwise a private Xvfb started for
/// these tests (it reports its display number once it accepts clients) and stopped at the end.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualScreen() : this(Environment.GetEnvironmentVariable("DISPLAY")) { }

    /// <summary>A display of its own, on which only the windows of the test that started it are shown.</summary>
    public static VirtualScreen Private() => new(existing: null);

    private VirtualScreen(string? existing)
    {
        if (!string.IsNullOrEmpty(existing)) { display = existing; return; }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb ended before reporting its display");
        display = ":" + line.Trim();
    }

    public string display { get; }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.WaitForExit(10_000);
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ScreenCollection : ICollectionFixture<VirtualScreen>, ICollectionFixture<VirtualSoundCard>
{
    public const string Name = "virtual screen";
}
