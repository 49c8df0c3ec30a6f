using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Online;

/// <summary>
/// The account screens in the window with the embedded server: a guest registers and logs in by keyboard alone
/// (Tab between the fields, typing into the country list, Enter to send), following the mail from the outbox.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class AccountWindowTests(VirtualScreen screen)
{
    // Window pixels (origin top left) of the calendar's close button, the home's account button, the profile panel's register button, the
    // registration's first field, the verification panel's check button and the login's first field.
    private const string CloseCalendar = "270 807", Account = "200 175", OpenRegister = "270 575", NameField = "270 225", Check = "270 600", EmailField = "270 285";
    private const string Password = "Secret-pass-9";

    [Fact, LongRun(24)]
    public async Task A_guest_registers_and_logs_in_by_keyboard_and_the_profile_shows_the_account()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1, ["TutorialRewardGranted"] = 1 });
        string Shot(string name) => Path.Combine(data, name);
        // A fresh day opens on the calendar, which covers the account button until it is closed.
        var script = GameProcess.Script(data,
            $"at 2.6 click {CloseCalendar}", $"at 3.0 click {Account}", $"at 3.8 click {OpenRegister}", $"at 4.4 click {NameField}",
            "at 4.8 type Ivy", "at 5.0 key Tab", "at 5.2 type ivy@example.com", "at 5.5 key Tab", $"at 5.7 type {Password}",
            "at 6.0 key Tab", $"at 6.2 type {Password}", "at 6.5 key Tab", "at 6.7 type Can",
            $"at 7.2 capture {Shot("register.png")}", "at 7.5 key Return",
            $"at 9.5 capture {Shot("verify.png")}",
            // The mail's link is followed by the test while the game waits on the verification panel.
            $"at 14.0 click {Check}", $"at 14.6 click {EmailField}", "at 15.0 type ivy@example.com", "at 15.3 key Tab",
            $"at 15.5 type {Password}", $"at 16.0 capture {Shot("login.png")}", "at 16.3 key Return",
            $"at 18.5 click {Account}", $"at 19.3 capture {Shot("profile.png")}", "at 20 quit");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = screen.display,
            ["WAYLAND_DISPLAY"] = null,
            ["ALSA_CONFIG_PATH"] = GameProcess.AudioConfig("alsa-null.conf"),
        };
        var run = GameProcess.RunAsync(["--script", script, "--no-audio"], env, data);
        var outbox = Path.Combine(data, "server", "outbox");
        var link = await VerificationLink(outbox, run);
        using (var client = new HttpClient())
        using (var page = await client.GetAsync(link))
            Assert.True(page.IsSuccessStatusCode, "the verification page answered " + (int)page.StatusCode);
        var result = await run;
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");

        var log = GameLog.Read(data);
        Assert.Empty(log.Errors);
        var lines = log.lines.Select(l => l.message).ToList();
        Assert.Contains("Verification email sent successfully.", lines);
        Assert.Contains("User signed in successfully: Ivy (ivy@example.com)", lines);
        var prefs = JsonNode.Parse(File.ReadAllText(SavedPrefs.PathIn(data)))!["string"]!;
        Assert.Equal("Email", (string?)prefs["LoginMethod"]);
        Assert.Equal("Ivy", (string?)prefs["userName"]);
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".png", StringComparison.Ordinal) && !f.EndsWith(".script", StringComparison.Ordinal)))
            Assert.False(File.ReadAllText(file).Contains(Password, StringComparison.Ordinal), file + " holds the password");

        foreach (var name in new[] { "register.png", "verify.png", "login.png", "profile.png" })
        {
            Assert.True(File.Exists(Shot(name)), name + " was not captured");
            GameProcess.KeepArtifact(Shot(name), "account-" + name);
        }
        // The profile shows the account: its pink logout button, where a guest has the dark register button.
        var logout = PngImage.Load(Shot("profile.png")).Average(170, 580);
        Assert.True(logout.r > 180 && logout.b > 180 && logout.g < 160, $"no logout button on the profile: ({logout.r:F0}, {logout.g:F0}, {logout.b:F0})");
        Directory.Delete(data, recursive: true);
    }

    private static async Task<Uri> VerificationLink(string outbox, Task running)
    {
        while (!running.IsCompleted)
        {
            if (Melodune.Game.Automation.State.MailOutbox.NewestLink(outbox, "verify") is { } link) return link;
            await Task.WhenAny(running, Task.Delay(100));
        }
        await running;
        throw new Xunit.Sdk.XunitException("no verification mail reached the outbox");
    }
}
