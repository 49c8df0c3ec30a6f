using System.Reflection;

namespace Melodune;

/// <summary>The release's version (scripts/package stamps it into every assembly); "1.0.0" in a build from source.</summary>
public static class AppVersion
{
    public static string Current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
}
