using System.Diagnostics;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// The sound device the game plays on: the caller's sound server when PULSE_SERVER is set (scripts/test starts
/// one, which the tests running beside each other share: each game plays its own stream on it and keeps its own
/// stream's time), otherwise a private one started here in a temporary folder when the test first asks for it.
/// Its only device is a null sink, which keeps real time. Runs meant to have no usable device are pointed at a
/// socket where nothing listens.
/// </summary>
public sealed class VirtualSoundCard : IDisposable
{
    private readonly Lock _gate = new();
    private Process? _server;
    private string? _folder;
    private string? _address;
    private bool _disposed;

    /// <summary>Address of the sound server (PULSE_SERVER of the game).</summary>
    public string server
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return _address ??= Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } existing ? existing : Start();
            }
        }
    }

    private string Start()
    {
        _folder = Directory.CreateTempSubdirectory("melodune-sound-").FullName;
        var socket = Path.Combine(_folder, "native");
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr", "--log-level=info",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "-L", "module-null-sink sink_name=melodune rate=48000 channels=2" })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _folder;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(_folder, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(_folder, "state");
        _server = Process.Start(psi) ?? throw new InvalidOperationException("the sound server did not start");
        // It says when it accepts clients; the rest of what it says is drained unread.
        string? line;
        while ((line = _server.StandardError.ReadLine()) is not null && !line.Contains("startup complete", StringComparison.Ordinal)) { }
        if (line is null) throw new InvalidOperationException("the sound server ended before it was ready");
        var error = _server.StandardError;
        _ = Task.Run(error.ReadToEnd);
        _server.OutputDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        return "unix:" + socket;
    }

    /// <summary>A PULSE_SERVER under which no sound server answers: the window library falls back to ALSA.</summary>
    public static string None => "unix:/nonexistent/melodune-no-sound-server";

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            if (_server is not null)
            {
                if (!_server.HasExited) _server.Kill();
                _server.WaitForExit(10_000);
                _server.Dispose();
                _server = null;
            }
            if (_folder is not null) Directory.Delete(_folder, recursive: true);
            _folder = null;
        }
    }
}
