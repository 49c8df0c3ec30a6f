using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Melodune.Platform;

/// <summary>
/// Reminders after quit through the user's systemd manager: one transient timer per reminder slot and data folder
/// ("melodune-reminder-FOLDER-N.timer", FOLDER a short hash of the folder's full path, so that one copy of the game
/// never cancels another's) that runs the game's own notify command. The timers wait on the calendar clock, in
/// UTC: a machine that sleeps through the due time shows the reminder when it wakes, not a night's sleep later.
/// Programs are started with an argument list, never through a shell; the texts are the game's own.
/// </summary>
public sealed class SystemdUserScheduler(IReadOnlyList<string> notifyCommand, string dataFolder) : IAfterQuitScheduler
{
    public const string UnitPrefix = "melodune-reminder-";
    public const int Slots = 3;

    /// <summary>The part of the unit names that belongs to this data folder.</summary>
    public string folderTag { get; } = FolderTag(dataFolder);

    public static string FolderTag(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..12];
    }

    public string UnitName(int slot) => UnitPrefix + folderTag + "-" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>A user manager answers on its private socket in the runtime folder.</summary>
    public bool isAvailable =>
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run && File.Exists(Path.Combine(run, "systemd", "private"));

    public string? Schedule(int slot, string title, string text, DateTime dueUtc) =>
        Run("systemd-run", ScheduleArguments(slot, title, text, dueUtc));

    public void CancelAll()
    {
        if (!isAvailable) return;
        var args = new List<string> { "--user", "stop" };
        for (int i = 1; i <= Slots; i++) args.Add(UnitName(i) + ".timer");
        Run("systemctl", args);
    }

    /// <summary>The arguments of systemd-run for one reminder.</summary>
    public IReadOnlyList<string> ScheduleArguments(int slot, string title, string text, DateTime dueUtc)
    {
        var args = new List<string>
        {
            "--user",
            "--collect",
            "--unit=" + UnitName(slot),
            "--on-calendar=" + CalendarTime(dueUtc),
            "--timer-property=AccuracySec=1s",
            "--description=Melodune reminder",
            "--",
        };
        args.AddRange(notifyCommand);
        args.AddRange(["--title", title, "--text", text]);
        return args;
    }

    /// <summary>The due time as systemd's calendar syntax reads it, to the next whole second, in UTC.</summary>
    public static string CalendarTime(DateTime dueUtc)
    {
        var utc = dueUtc.Kind == DateTimeKind.Local ? dueUtc.ToUniversalTime() : dueUtc;
        long whole = (utc.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond;
        return new DateTime(whole, DateTimeKind.Utc).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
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
