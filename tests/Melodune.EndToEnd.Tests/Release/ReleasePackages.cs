namespace Melodune.EndToEnd.Tests.Release;

/// <summary>
/// One run of scripts/package for the whole test run (the Linux game and the server; it takes a minute or two),
/// shared by every test that installs what it built. MELODUNE_TEST_PACKAGES=DIR uses packages built before instead,
/// of the version in DIR/VERSION.
/// </summary>
public sealed class ReleasePackages
{
    public const string Version = "0.9.8+e2e";

    private static readonly Lazy<Task<ReleasePackages>> Once = new(BuildAsync);

    private ReleasePackages(string folder, string version)
    {
        this.folder = folder;
        this.version = version;
    }

    public string folder { get; }
    public string version { get; }
    public string Deb => Path.Combine(folder, $"melodune_{version}_amd64.deb");
    public string GameTarball => Path.Combine(folder, $"melodune-{version}-linux-x64.tar.gz");
    public string ServerTarball => Path.Combine(folder, $"melodune-server-{version}-linux-x64.tar.gz");

    public static Task<ReleasePackages> Get() => Once.Value;

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Melodune.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    private static async Task<ReleasePackages> BuildAsync()
    {
        if (Environment.GetEnvironmentVariable("MELODUNE_TEST_PACKAGES") is { Length: > 0 } given)
            return new ReleasePackages(given, File.ReadAllText(Path.Combine(given, "VERSION")).Trim());
        // Kept under artifacts/ (not a temporary folder) so that a failed install can be looked at and repeated.
        var repo = RepositoryRoot();
        var folder = Path.Combine(repo, "artifacts", "test-release");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var environment = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value ?? "");
        // The test run's own build settings (the test host's MSBuild) are not the package build's.
        foreach (var k in environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.Ordinal) || k == "DOTNET_HOST_PATH").ToList()) environment.Remove(k);
        environment["MELODUNE_PACKAGE_OUT"] = folder;
        var result = await Command.RunAsync("bash", [Path.Combine(repo, "scripts", "package"), "--only", "linux-x64,server", Version],
            environment, TimeSpan.FromMinutes(20), repo);
        result.Ok("scripts/package");
        File.WriteAllText(Path.Combine(folder, "VERSION"), Version + "\n");
        return new ReleasePackages(folder, Version);
    }
}
