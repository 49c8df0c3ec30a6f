/*
 * Puts an obstacle where the device keeps its cloud data, saves twice, and checks that the server
 * still gets the newest value. A second session on the same data folder then has to show that
 * value too.
 */
using System.Diagnostics;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>A save this device cannot keep (its queue entry or its copy of the document) still reaches the server.</summary>
public class DeviceCopyTests
{
    [Theory]
    [InlineData("queue is a folder")]
    [InlineData("queue is a pipe")]
    [InlineData("cloud folder is a file")]
    public void A_save_the_device_cannot_keep_reaches_the_server_and_the_player_is_told_once(string obstacle)
    {
        using var data = new TempFolder();
        using (var game = new OnlineGame(data.path))
        {
            game.Settle(1);
            // The obstacle goes in after the first Settle, so sign-in and loading have run
            // normally and only the saves meet it.
            Block(Path.Combine(data.path, "cloud"), obstacle);
            game.profile.coins = 61;
            game.db.setData();
            game.profile.coins = 62;
            game.db.setData();
            game.Settle();
            Assert.Equal(0, game.services.documents!.pendingWrites);
            Assert.True(game.db.deviceCopyNotice!.activeSelf);
            // Two saves fail to be kept but one error line is expected, so the report must not
            // repeat for each write.
            Assert.Single(game.game.Log(LogLevel.Error), l => l.StartsWith("This device could not keep a copy of a write", StringComparison.Ordinal));
            Assert.Equal(62, (int)game.ServerDocument()!["coins"]!);
        }
        // A file in the folder's place is cleared before the next start; the blocked queue of the
        // other two cases stays for that session to cope with.
        if (obstacle == "cloud folder is a file") File.Delete(Path.Combine(data.path, "cloud"));

        using var next = new OnlineGame(data.path);
        next.Settle(1);
        Assert.Equal(62, next.profile.coins);
    }

    /// <summary>
    /// The folder is created first because File.Delete throws when the parent directory is missing,
    /// though not when only the file is. Each case then frees the path before putting something of
    /// the wrong type there.
    /// </summary>
    private static void Block(string cloud, string obstacle)
    {
        var queue = Path.Combine(cloud, "pending-writes.json");
        Directory.CreateDirectory(cloud);
        switch (obstacle)
        {
            case "queue is a folder":
                File.Delete(queue);
                Directory.CreateDirectory(queue);
                break;
            case "queue is a pipe":
                File.Delete(queue);
                using (var p = Process.Start("mkfifo", [queue])!) p.WaitForExit();
                break;
            case "cloud folder is a file":
                Directory.Delete(cloud, recursive: true);
                File.WriteAllText(cloud, "");
                break;
        }
    }
}
