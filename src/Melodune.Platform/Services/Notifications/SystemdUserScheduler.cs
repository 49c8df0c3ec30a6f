using System.Diagnostics;
using System.Globalization;

namespace Melodune.Platform;

/// <summary>
/// Reminders after quit through the user's systemd manager: one transient timer per reminder slot
/// ("melodune-reminder-N.timer") that runs the game's own notify command. Programs are started with an argument
/// list, never through a shell; the texts are the game's own.
/// </summary>
public sealed class SystemdUserScheduler(IReadOnlyList<string> notifyCommand) : IAfterQuitScheduler
{
    public const string UnitPrefix = "melodune-reminder-";
    public const int Slots = 3;

    /// <summary>A user manager answers on its private socket in the runtime folder.</summary>
    public bool isAvailable =>
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run && File.Exists(Path.Combine(run, "systemd", "private"));

    public string? Schedule(int slot, string title, string text, TimeSpan delay) =>
        Run("systemd-run", ScheduleArguments(slot, title, text, delay));

    public void CancelAll()
    {
        if (!isAvailable) return;
        var args = new List<string> { "--user", "stop" };
        for (int i = 1; i <= Slots; i++) args.Add(UnitPrefix + i.ToString(CultureInfo.InvariantCulture) + ".timer");
        Run("systemctl", args);
    }

    /// <summary>The arguments of systemd-run for one reminder.</summary>
    public IReadOnlyList<string> ScheduleArguments(int slot, string title, string text, TimeSpan delay)
    {
        long seconds = Math.Max(1, (long)Math.Ceiling(delay.TotalSeconds));
        var args = new List<string>
        {
            "--user",
            "--collect",
            "--unit=" + UnitPrefix + slot.ToString(CultureInfo.InvariantCulture),
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--description=Melodune reminder",
            "--",
        };
        args.AddRange(notifyCommand);
        args.AddRange(["--title", title, "--text", text]);
        return args;
    }

    private static string? Run(string program, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return program + " did not start";
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit(5000);
            return process.HasExited && process.ExitCode == 0 ? null : $"{program}: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{program}: {e.Message}";
        }
    }
}
