using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Release;

/// <summary>
/// The Linux packages installed as a player would (the .deb through dpkg and apt, the tarball unpacked) and
/// started with no .NET on the machine: help, version, the window on the default data folder, the demo to a
/// song's results; removing the game leaves the player's data.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class GamePackageTests(VirtualScreen screen, VirtualSoundCard sound)
{
    private const string Installed = "/opt/melodune";
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static Task<CommandResult> Root(string file, params string[] args) =>
        Command.RunAsync(file, args, new Dictionary<string, string> { ["PATH"] = Command.SystemPath, ["DEBIAN_FRONTEND"] = "noninteractive", ["LANG"] = "C.UTF-8" },
            TimeSpan.FromMinutes(10));

    private static async Task<bool> IsInstalled() =>
        (await Root("dpkg-query", "-W", "-f", "${Status}", "melodune")).stdout.Contains("ok installed", StringComparison.Ordinal);

    // The package build first (a minute or two, shared), then 88 s of the game's clock.
    [Fact, LongRun(200)]
    public async Task The_deb_installs_with_its_dependencies_plays_the_demo_on_the_default_folder_and_is_removed_leaving_the_data()
    {
        var packages = await ReleasePackages.Get();
        // A clean state: no earlier install of the game, nothing left in its folder.
        if (await IsInstalled()) (await Root("dpkg", "--purge", "melodune")).Ok("dpkg --purge");
        Assert.False(Directory.Exists(Installed), $"{Installed} is left over from an install the package system does not know");

        var control = (await Root("dpkg-deb", "--field", packages.Deb)).Ok("dpkg-deb --field").stdout;
        Assert.Contains($"Version: {packages.version}", control);
        foreach (var library in new[] { "libgl1", "libx11-6", "libxcursor1", "libxrandr2", "libxi6", "libxinerama1", "libasound2", "libicu", "libssl" })
            Assert.Contains(library, control.Split('\n').Single(l => l.StartsWith("Depends:", StringComparison.Ordinal)));

        // dpkg -i stops at missing dependencies; apt then brings them and finishes the install.
        var dpkg = await Root("dpkg", "-i", packages.Deb);
        (await Root("apt-get", "-f", "install", "-y", "--no-install-recommends")).Ok("apt-get -f install");
        Assert.True(await IsInstalled(), $"not installed after dpkg -i and apt-get -f install: {dpkg.stderr}");
        try
        {
            Assert.Equal(packages.version, (await Root("dpkg-query", "-W", "-f", "${Version}", "melodune")).stdout);
            Assert.Equal(Path.Combine(Installed, "Melodune"), new FileInfo("/usr/bin/melodune").ResolveLinkTarget(true)?.FullName);
            Assert.Contains("Exec=melodune", File.ReadAllText("/usr/share/applications/melodune.desktop"));
            foreach (var size in IconSizes)
                Assert.True(PngImage.Load($"/usr/share/icons/hicolor/{size}x{size}/apps/melodune.png").width == size, $"icon {size}");
            foreach (var licence in new[] { "/usr/share/doc/melodune/copyright", $"{Installed}/licenses/PACKAGES.txt", $"{Installed}/licenses/DejaVuSans-LICENSE.txt", $"{Installed}/licenses/FreeSerif-LICENSE.txt" })
                Assert.True(File.Exists(licence), licence);

            using var game = new InstalledGame(screen, "melodune", "deb");
            var help = (await game.Run(sound, "--help")).Ok("melodune --help");
            Assert.Contains("--autoplay", help.stdout);
            Assert.Equal(packages.version, (await game.Run(sound, "--version")).Ok("melodune --version").stdout.Trim());

            // A first start: the intro, then the demo plays the song as the tutorial, to its results.
            var field = game.Shot("deb-field.png");
            var log = await game.Play(sound, [$"at 30 capture {field}"], quitAt: 88, "--autoplay", "--song", "16");
            log.First($"Melodune {packages.version} on Linux");
            var end = log.At("Missed Score = 0");
            Assert.Contains(log.lines, l => l.clock >= end && l.message == "3 Stars");
            Assert.Equal(1, SavedPrefs.Ints(game.DataFolder).GetValueOrDefault("TutorialShown"));
            var shot = PngImage.Load(field);
            Assert.True(shot.BrightnessVariance() > 50, "the field looks blank");
            GameProcess.KeepArtifact(field, "release-deb-field.png");

            (await Root("dpkg", "-r", "melodune")).Ok("dpkg -r");
            Assert.False(await IsInstalled());
            Assert.False(File.Exists("/usr/bin/melodune"));
            Assert.False(File.Exists(Path.Combine(Installed, "Melodune")));
            // The player's data stays where it was.
            Assert.Equal(1, SavedPrefs.Ints(game.DataFolder).GetValueOrDefault("TutorialShown"));
            Assert.True(File.Exists(GameLog.PathIn(game.DataFolder)));
        }
        finally
        {
            if (await IsInstalled()) await Root("dpkg", "--purge", "melodune");
        }
    }

    [Fact, LongRun(180)]
    public async Task The_tarball_runs_from_its_unpacked_folder_shows_its_version_and_plays_the_demo_to_the_results()
    {
        var packages = await ReleasePackages.Get();
        var unpacked = Directory.CreateTempSubdirectory("melodune-tarball-").FullName;
        try
        {
            (await Command.RunAsync("tar", ["-xzf", packages.GameTarball, "-C", unpacked])).Ok("tar -x");
            var folder = Path.Combine(unpacked, $"melodune-{packages.version}-linux-x64");
            foreach (var f in new[] { "Melodune", "melodune", "libraylib.so", "libe_sqlite3.so", "Content/Data/MyData.json", "licenses/PACKAGES.txt" })
                Assert.True(File.Exists(Path.Combine(folder, f)), $"{f} is not in the tarball");

            using var game = new InstalledGame(screen, Path.Combine(folder, "melodune"), "tarball");
            Assert.Contains("--autoplay", (await game.Run(sound, "--help")).Ok("melodune --help").stdout);

            // A player past the tutorial: the calendar's claim and close after the intro, then the settings panel.
            SavedPrefs.Write(game.DataFolder, new Dictionary<string, int> { ["TutorialShown"] = 1, ["TutorialRewardGranted"] = 1 });
            var settings = game.Shot("settings.png");
            var menus = await game.Play(sound, ["at 7 click 270 645", "at 7.6 click 270 807", "at 8.5 click 490 55", $"at 9.5 capture {settings}"], quitAt: 10);
            menus.First($"Melodune {packages.version} on Linux");
            Assert.True(PngImage.Load(settings).BrightnessVariance() > 50, "the settings panel looks blank");
            GameProcess.KeepArtifact(settings, "release-tarball-settings.png");

            var log = await game.Play(sound, [], quitAt: 58, "--autoplay", "--song", "16");
            var end = log.At("Missed Score = 0");
            Assert.Contains(log.lines, l => l.clock >= end && l.message == "3 Stars");
        }
        finally { Directory.Delete(unpacked, recursive: true); }
    }
}
