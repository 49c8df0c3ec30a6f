/*
 * Damages the stored account file in several ways and starts the game on it. Each test copies an
 * already played guest into its own folder, so the shared guest stays intact. With a good previous
 * version beside the file, the same player must return; without one, a new guest is made and the
 * bad file is kept under another name.
 */
using System.Text.Json.Nodes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>A damaged session file is recovered from its previous version; only with neither is the player a new guest, told so.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DamagedAccountTests(PlayedGuest guest) : IClassFixture<PlayedGuest>
{
    /// <summary>
    /// Half a file is broken JSON. Opening a pipe with no writer blocks, and /dev/zero never ends,
    /// so a plain read would hang on either.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "cut in half", "a named pipe", "a link to /dev/zero" };

    private static void Damage(string kind, string path)
    {
        var text = File.ReadAllText(path);
        // The old file has to go first, since neither mkfifo nor a symbolic link can replace an
        // existing path.
        File.Delete(path);
        switch (kind)
        {
            case "cut in half": File.WriteAllText(path, text[..(text.Length / 2)]); break;
            case "a named pipe":
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_previous_version_brings_the_same_player_back(string kind)
    {
        using var data = new TempFolder();
        guest.CopyTo(data.path);
        var account = Path.Combine(data.path, "account.json");
        // Copied before the damage, so the previous version is whole.
        File.Copy(account, account + ".previous");
        Damage(kind, account);

        using var game = new OnlineGame(data.path);
        game.Settle(1);

        Assert.Equal(guest.userId, game.profile.userID);
        Assert.Equal(40, game.profile.coins);
        Assert.DoesNotContain("ANONYMOUS SIGN IN", game.game.Log());
        Assert.Contains(game.game.Log(), l => l.StartsWith($"The account file {account} could not be read", StringComparison.Ordinal)
                                              && l.Contains("recovered from " + account + ".previous"));
        // The account file itself must be repaired, not just bypassed, so that the next start can
        // read it.
        Assert.Equal(guest.userId, (string?)JsonNode.Parse(File.ReadAllText(account))!["userId"]);
    }

    [Fact]
    public void With_neither_version_readable_a_new_guest_starts_and_one_line_says_which_file_was_set_aside()
    {
        using var data = new TempFolder();
        guest.CopyTo(data.path);
        var account = Path.Combine(data.path, "account.json");
        Damage("a named pipe", account);
        // An empty file exists but holds no JSON, so it can't serve for recovery.
        File.WriteAllText(account + ".previous", "");

        using var game = new OnlineGame(data.path);
        game.Settle(1);

        Assert.NotEqual(guest.userId, game.profile.userID);
        Assert.NotEmpty(game.profile.userID);
        // The stored user ID must follow the new guest and not keep pointing to the lost one.
        Assert.Equal(game.profile.userID, PlayerPrefs.GetString(LoginKeys.UserID));
        Assert.Contains("ANONYMOUS SIGN IN", game.game.Log());
        var line = Assert.Single(game.game.Log(), l => l.StartsWith("The account file ", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFileSystemEntries(data.path, "account.json.damaged-*"));
        Assert.Contains("set aside as " + aside, line);
        Assert.EndsWith("; a new guest account is made", line);
        Assert.Equal(game.profile.userID, (string?)JsonNode.Parse(File.ReadAllText(account))!["userId"]);
    }
}
