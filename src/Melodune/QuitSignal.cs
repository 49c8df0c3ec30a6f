using System.Runtime.InteropServices;

namespace Melodune;

/// <summary>
/// Ctrl+C in the terminal (SIGINT), SIGTERM and a closed terminal (SIGHUP) close the game as its window's close
/// button does: the loop ends and the preferences and waiting writes are kept. A second signal ends the process
/// at once, as a player pressing Ctrl+C again expects.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public bool requested => _requested;

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
