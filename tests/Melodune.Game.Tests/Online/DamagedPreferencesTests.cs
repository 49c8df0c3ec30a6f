/*
 * Runs one real first session, copies its data folder for each kind of damage, spoils prefs.json
 * in the copy and starts the game on it again. The fixture's session is played once and shared, so
 * a test works only on its own copy and never touches the fixture's folder. Damage maps a kind's
 * name to an action on the preferences path and its former text; Kinds feeds those names to the
 * theory, which looks the action up again. The expected user id, 40 coins and the purchased song
 * all come from the fixture, so its constructor and the assertions must change together.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Melodune.Game.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>A guest who played once: the data folder after their first session, copied for each test.</summary>
public sealed class PlayedGuest : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Plays the session the tests start from. The id is read only after the first Settle, once
    /// sign-in has filled the profile, and an empty id fails here rather than in each test. The
    /// coins and the song are changed in memory, handed over by setData and carried out by the last
    /// Settle. The game is disposed when the constructor returns, so a copy is taken from a session
    /// that has ended.
    /// </summary>
    public PlayedGuest()
    {
        using var game = new OnlineGame(_folder.path);
        game.Settle(1);
        userId = game.profile.userID;
        Assert.NotEmpty(userId);
        game.profile.coins = 40;
        game.profile.purchasedSongs["eb57c569cce14e61a7cb"] = true;
        game.db.setData();
        game.Settle();
    }

    public string userId { get; }

    /// <summary>
    /// Creates the whole directory tree first, because File.Copy does not create missing folders.
    /// Relative paths keep the layout the same under the target, and files already there are
    /// replaced.
    /// </summary>
    public void CopyTo(string target)
    {
        foreach (var dir in Directory.GetDirectories(_folder.path, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(_folder.path, dir)));
        foreach (var file in Directory.GetFiles(_folder.path, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(_folder.path, file)), overwrite: true);
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// Whatever happened to the preferences file, the player's next start is the same account with the same
/// progress: the session on the device says who they are, the preferences only remember it.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DamagedPreferencesTests(PlayedGuest guest) : IClassFixture<PlayedGuest>
{
    /// <summary>
    /// Built from the keys of Damage, so a new entry there becomes a test case with no other
    /// change. Two of the text edits depend on the file ending in its closing brace: cutting the
    /// last character leaves the root object open, and the duplicate section puts a second "string"
    /// in that brace's place, so {"int":{},"string":{}} becomes {"int":{},"string":{},"string":{}}.
    /// </summary>
    public static TheoryData<string> Kinds => new(Damage.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_stored_session_is_resumed_whatever_became_of_the_preferences(string kind)
    {
        using var data = new TempFolder();
        guest.CopyTo(data.path);
        var prefs = Path.Combine(data.path, "prefs.json");
        // Taken before the second start, so the last assertion compares against the session file
        // as the first session left it.
        var accountBefore = File.ReadAllText(Path.Combine(data.path, "account.json"));
        // The old text is read before the action runs, since many kinds delete or replace the file
        // and others build their result from that text.
        Damage[kind](prefs, File.ReadAllText(prefs));

        using var game = new OnlineGame(data.path);
        game.Settle(1);

        // The id has to be right in the loaded profile and also written back to the preferences,
        // which shows the damaged store was repaired from the session and not merely ignored.
        Assert.Equal(guest.userId, game.profile.userID);
        Assert.Equal(guest.userId, PlayerPrefs.GetString(LoginKeys.UserID));
        Assert.True(GoogleLogin.instance!.signIn);
        Assert.Equal(40, game.profile.coins);
        Assert.True(game.profile.purchasedSongs.ContainsKey("eb57c569cce14e61a7cb"));
        // A fresh guest sign-in would also leave a signed-in player, but under a new account; the
        // missing log line rules that path out.
        Assert.DoesNotContain("ANONYMOUS SIGN IN", game.game.Log());
        var account = JsonNode.Parse(File.ReadAllText(Path.Combine(data.path, "account.json")))!;
        Assert.Equal(guest.userId, (string?)account["userId"]);
        Assert.Equal((string?)JsonNode.Parse(accountBefore)!["userId"], (string?)account["userId"]);
    }

    private static void Put(string path, string text) => File.WriteAllText(path, text);

    /// <summary>
    /// Edits one level below the root, inside the "string" section, and returns the whole document
    /// as text. The section must exist in the original; the kinds that remove or replace it go
    /// through WithRoot instead.
    /// </summary>
    private static string WithString(string original, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(original)!.AsObject();
        change(root["string"]!.AsObject());
        return root.ToJsonString();
    }

    /// <summary>
    /// Edits the root object itself, for damage to whole sections or to the "int" section. The
    /// change works on a freshly parsed tree, so the caller's text stays as it was.
    /// </summary>
    private static string WithRoot(string original, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(original)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    // Each kind of damage: what it does to the file, given its path and its contents as the first session left them.
    private static readonly Dictionary<string, Action<string, string>> Damage = new()
    {
        ["missing"] = (p, _) => File.Delete(p),
        ["empty"] = (p, _) => Put(p, ""),
        ["only whitespace"] = (p, _) => Put(p, " \n\t\n"),
        ["cut in half"] = (p, t) => Put(p, t[..(t.Length / 2)]),
        ["cut after the first byte"] = (p, t) => Put(p, t[..1]),
        ["last byte missing"] = (p, t) => Put(p, t.TrimEnd()[..^1]),
        ["zero bytes"] = (p, _) => File.WriteAllBytes(p, new byte[4096]),
        ["random bytes"] = (p, _) => File.WriteAllBytes(p, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray()),
        ["invalid UTF-8"] = (p, t) => File.WriteAllBytes(p, [0xC3, 0x28, .. Encoding.UTF8.GetBytes(t)]),
        ["UTF-16"] = (p, t) => File.WriteAllText(p, t, Encoding.Unicode),
        ["a byte order mark"] = (p, t) => File.WriteAllText(p, t, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true)),
        ["an array"] = (p, _) => Put(p, "[]"),
        ["null"] = (p, _) => Put(p, "null"),
        ["a number"] = (p, _) => Put(p, "42"),
        ["a string"] = (p, t) => Put(p, System.Text.Json.JsonSerializer.Serialize(t)),
        ["an empty object"] = (p, _) => Put(p, "{}"),
        ["trailing garbage"] = (p, t) => Put(p, t + "}x"),
        ["a comment"] = (p, t) => Put(p, "// prefs\n" + t),
        ["nested too deep"] = (p, _) => Put(p, "{\"string\":" + new string('[', 200) + new string(']', 200) + "}"),
        ["a duplicate section"] = (p, t) => Put(p, t.TrimEnd()[..^1] + ",\"string\":{}}"),
        ["sections without the string one"] = (p, t) => Put(p, WithRoot(t, r => r.Remove("string"))),
        ["the string section an array"] = (p, t) => Put(p, WithRoot(t, r => r["string"] = new JsonArray())),
        ["the string section null"] = (p, t) => Put(p, WithRoot(t, r => r["string"] = null)),
        ["the string section a text"] = (p, t) => Put(p, WithRoot(t, r => r["string"] = "userID")),
        ["userID removed"] = (p, t) => Put(p, WithString(t, s => s.Remove(LoginKeys.UserID))),
        ["userID empty"] = (p, t) => Put(p, WithString(t, s => s[LoginKeys.UserID] = "")),
        ["userID a number"] = (p, t) => Put(p, WithString(t, s => s[LoginKeys.UserID] = 7)),
        ["userID null"] = (p, t) => Put(p, WithString(t, s => s[LoginKeys.UserID] = null)),
        ["userID an object"] = (p, t) => Put(p, WithString(t, s => s[LoginKeys.UserID] = new JsonObject())),
        ["userID another account's"] = (p, t) => Put(p, WithString(t, s => s[LoginKeys.UserID] = "someoneElse00000000000000000")),
        ["userID with its case changed"] = (p, t) => Put(p, WithString(t, s => { s["userid"] = s[LoginKeys.UserID]!.DeepClone(); s.Remove(LoginKeys.UserID); })),
        ["userID moved into the int section"] = (p, t) => Put(p, WithRoot(t, r => { r["string"]!.AsObject().Remove(LoginKeys.UserID); r["int"]!.AsObject()[LoginKeys.UserID] = 1; })),
        ["an older copy from before the sign-in"] = (p, _) => Put(p, "{\"int\":{\"TutorialShown\":1},\"float\":{},\"string\":{}}"),
        ["one other value unreadable"] = (p, t) => Put(p, WithRoot(t, r => r["int"]!.AsObject()["TutorialShown"] = "one")),
        ["larger than the limit"] = (p, _) => { using var f = File.Create(p); f.SetLength(PreferencesStore.MaxFileBytes + 1); },
        ["a folder"] = (p, _) => { File.Delete(p); Directory.CreateDirectory(Path.Combine(p, "inside")); },
        ["a named pipe"] = (p, _) => { File.Delete(p); MakeFifo(p); },
        ["a link to /dev/zero"] = (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/zero"); },
        ["a link to /dev/urandom"] = (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/urandom"); },
        ["a link to /dev/null"] = (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/null"); },
        ["a link to nowhere"] = (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, p + ".gone"); },
        ["a link to itself"] = (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, p); },
        ["a socket"] = (p, _) => { File.Delete(p); MakeSocket(p); },
        ["no rights for anyone"] = (p, _) => File.SetUnixFileMode(p, UnixFileMode.None),
    };

    /// <summary>
    /// Makes the pipe with the system's mkfifo command. The path must be free, so the caller
    /// deletes the preferences file first. The exit code is checked because a failed command would
    /// leave the file merely missing, and the test would then pass for the wrong kind of damage.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Kept open: closing a bound socket removes its file.
    private static readonly List<Socket> Sockets = [];

    /// <summary>
    /// Bind is what creates the socket's file, and it fails if the path exists, so the caller
    /// deletes the preferences file first. The list is static and shared, hence the lock around
    /// adding to it.
    /// </summary>
    private static void MakeSocket(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        lock (Sockets) Sockets.Add(s);
    }
}
