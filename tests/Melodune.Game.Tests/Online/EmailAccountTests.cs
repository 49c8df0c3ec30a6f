using Melodune.Game.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

public class EmailAccountTests
{
    [Fact]
    public void Probe()
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        var ua = UserAuthenticator.Instance!;
        ua.usernameRegisterField.text = "Ann";
        ua.emailRegisterField.text = "ann@example.com";
        ua.passwordRegisterField.text = "correct horse 1";
        ua.passwordRegisterVerifyField.text = "correct horse 1";
        ua.dropdown.value = 1;
        ua.Register();
        g.Settle(0.5);
        Console.WriteLine("STATUS " + ua.confirmLoginText.text + " | " + ua.verifingText.text);
        foreach (var f in Directory.GetFiles(Path.Combine(data.path, "server", "outbox"))) File.Copy(f, "/tmp/i17/" + Path.GetFileName(f), true);
        foreach (var l in g.game.Log()) Console.WriteLine("LOG " + l);
    }
}
