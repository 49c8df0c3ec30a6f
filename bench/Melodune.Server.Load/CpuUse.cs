using System.Diagnostics;

namespace Melodune.Server.Load;

/// <summary>Processor time used by the server instances, by PostgreSQL and by this load client: who the load lands on.</summary>
public sealed record CpuUse(TimeSpan Servers, TimeSpan Postgres, TimeSpan Client)
{
    public static CpuUse Take(IEnumerable<ServerProcess> servers) =>
        new(servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.ProcessorTime), PostgresTime(), Process.GetCurrentProcess().TotalProcessorTime);

    public void PrintSince(CpuUse before, TimeSpan duration)
    {
        string Cores(TimeSpan t) => (t.TotalSeconds / duration.TotalSeconds).ToString("0.00");
        Console.WriteLine($"processor use in cores: servers {Cores(Servers - before.Servers)}, PostgreSQL {Cores(Postgres - before.Postgres)}, load client {Cores(Client - before.Client)}");
    }

    // the postmaster and its children (connection backends, writers), from /proc; zero where that is not there
    private static TimeSpan PostgresTime()
    {
        var data = Environment.GetEnvironmentVariable("MELODUNE_PG_DATA");
        var pidFile = data is null ? null : Path.Combine(data, "postmaster.pid");
        if (pidFile is null || !File.Exists(pidFile) || !Directory.Exists("/proc"))
            return TimeSpan.Zero;
        var postmaster = File.ReadLines(pidFile).First().Trim();
        var ticks = 0L;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue; // the process ended meanwhile
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            // fields after the command name, which is in parentheses and may hold spaces
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (Path.GetFileName(dir) == postmaster || f[1] == postmaster)
                ticks += long.Parse(f[11]) + long.Parse(f[12]);
        }
        return TimeSpan.FromSeconds(ticks / 100.0); // clock ticks of the kernel's USER_HZ
    }
}
