/*
 * Checks how AccountFile and HttpAuthService keep, replace, recover and forget the stored account,
 * using real files in a temporary folder. The save tests drive AccountFile directly; the recovery
 * tests put something at the account path through the Damage table, then build a service and read
 * its currentUser and storedAccountProblem. A fixed clock makes the name of a file set aside
 * predictable. Each case has its own folder, removed by Dispose.
 */
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;

namespace Melodune.Platform.Tests;

/// <summary>The device's session file and its previous version: damage is recovered, hostile files are refused at once.</summary>
[SupportedOSPlatform("linux")]
public sealed class AccountFileTests : IDisposable
{
    /// <summary>
    /// Older and Newer differ only in the refresh token, so r1 or r2 tells which version was read.
    /// </summary>
    private const string Older = """{"userId":"ann","refreshToken":"r1","anonymous":true}""";
    private const string Newer = """{"userId":"ann","refreshToken":"r2","anonymous":true}""";
    /// <summary>
    /// The clock handed to the code under test; it yields the suffix .damaged-20270104-150000
    /// expected below.
    /// </summary>
    private static readonly DateTime Now = new(2027, 1, 4, 15, 0, 0, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-account-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string AccountPath => Path.Combine(_dir, "account.json");

    /// <summary>
    /// Each call builds a new service over the same path, as a restart would, so a second call in a
    /// test sees only what is left on disk.
    /// </summary>
    private HttpAuthService Service() =>
        new(new HttpClient(), new ServerAddress(new Uri("http://127.0.0.1:9/")), AccountPath, new MainThreadQueue(), () => Now);

    private static string Token(string text) => (string)JsonNode.Parse(text)!["refreshToken"]!;

    [Fact]
    public void Each_replacement_keeps_the_version_before_it_owner_only_and_no_temporary_file_is_left()
    {
        var file = new AccountFile(AccountPath, () => Now);
        // The callback judges whether a stored text is worth keeping as the previous version; here
        // it accepts anything. The first save finds no file, so no previous version appears.
        file.Save(Older, _ => true);
        Assert.False(File.Exists(file.previousPath));
        file.Save(Newer, _ => true);

        Assert.Equal(Newer, File.ReadAllText(AccountPath));
        Assert.Equal(Older, File.ReadAllText(file.previousPath));
        foreach (var p in new[] { AccountPath, file.previousPath })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(p));
        // Listing the whole folder catches a leftover temporary file under any name. Sorting is
        // needed because GetFiles promises no order.
        Assert.Equal(["account.json", "account.json.previous"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_damaged_file_never_replaces_the_good_previous_version()
    {
        File.WriteAllText(AccountPath + ".previous", Older);
        File.WriteAllText(AccountPath, "{\"userId\":");
        // The damaged text starts with a brace but does not end with one, so the callback turns it
        // down and Older stays as the previous version while Newer is written.
        new AccountFile(AccountPath, () => Now).Save(Newer, t => t.StartsWith('{') && t.EndsWith('}'));
        Assert.Equal(Older, File.ReadAllText(AccountPath + ".previous"));
        Assert.Equal(Newer, File.ReadAllText(AccountPath));
    }

    [Fact]
    public void Signing_out_forgets_both_versions()
    {
        File.WriteAllText(AccountPath, Newer);
        File.WriteAllText(AccountPath + ".previous", Older);
        var auth = Service();
        Assert.Equal("ann", auth.currentUser?.userId);
        auth.SignOut();
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        // A new service must not bring the account back from the previous version, which is why
        // signing out has to remove both files.
        Assert.Null(Service().currentUser);
    }

    /// <summary>
    /// These are computed when read, not initialised as fields: Damage is declared further down and
    /// would still be null while earlier static fields are being set.
    /// </summary>
    public static TheoryData<string> Kinds => new(Damage.Keys);
    public static TheoryData<string> DamagedKinds => new(Damage.Keys.Where(k => k != "missing"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_account_file_is_set_aside_and_recovered_from_the_previous_version(string kind)
    {
        File.WriteAllText(AccountPath + ".previous", Older);
        Damage[kind](AccountPath);

        var auth = Service();

        Assert.Equal("ann", auth.currentUser?.userId);
        // Recovery also writes the older version back to the main path, so the next start finds a
        // good file there.
        Assert.Equal("r1", Token(File.ReadAllText(AccountPath)));
        var problem = auth.storedAccountProblem;
        Assert.NotNull(problem);
        Assert.Contains("recovered from " + AccountPath + ".previous", problem);
        Assert.DoesNotContain('\n', problem);
        // With no file at the path there was nothing to set aside, so only the recovery message
        // applies.
        if (kind == "missing") return;
        var aside = AccountPath + ".damaged-20270104-150000";
        Assert.Contains("set aside as " + aside, problem);
        // What was set aside may be a file, a folder or a link. LinkTarget reads the link itself,
        // which covers one that leads nowhere, such as the link to itself.
        Assert.True(File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null);
    }

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void With_neither_version_readable_there_is_no_account_and_one_line_names_the_file_set_aside(string kind)
    {
        Damage[kind](AccountPath);
        // Valid JSON but no account, so the fallback fails on its content and not because it is
        // absent.
        File.WriteAllText(AccountPath + ".previous", "[]");

        var auth = Service();

        Assert.Null(auth.currentUser);
        var problem = auth.storedAccountProblem;
        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("set aside as " + AccountPath + ".damaged-20270104-150000", problem);
        Assert.Contains(AccountPath + ".previous could not be read either", problem);
    }

    [Fact]
    public void No_file_at_all_is_a_first_start_and_no_problem()
    {
        var auth = Service();
        Assert.Null(auth.currentUser);
        Assert.Null(auth.storedAccountProblem);
        // A first start must not create files just by looking for them.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// Maps each kind of damage to an action that puts it at the given path. Newer has 53
    /// characters, so half of it is 26 and ends inside the name refreshToken. SetLength makes a
    /// file one byte over the limit without writing its content.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Damage = new()
    {
        ["missing"] = _ => { },
        ["empty"] = p => File.WriteAllText(p, ""),
        ["cut in half"] = p => File.WriteAllText(p, Newer[..(Newer.Length / 2)]),
        ["not JSON"] = p => File.WriteAllText(p, "userId=ann"),
        ["no account in it"] = p => File.WriteAllText(p, "{}"),
        ["an empty refresh token"] = p => File.WriteAllText(p, """{"userId":"ann","refreshToken":""}"""),
        ["an array"] = p => File.WriteAllText(p, "[1,2]"),
        ["zero bytes"] = p => File.WriteAllBytes(p, new byte[512]),
        ["larger than the limit"] = p => { using var f = File.Create(p); f.SetLength(AccountFile.MaxBytes + 1); },
        ["a folder"] = p => Directory.CreateDirectory(Path.Combine(p, "inside")),
        ["a named pipe"] = MakeFifo,
        ["a link to /dev/zero"] = p => File.CreateSymbolicLink(p, "/dev/zero"),
        ["a link to /dev/urandom"] = p => File.CreateSymbolicLink(p, "/dev/urandom"),
        ["a link to itself"] = p => File.CreateSymbolicLink(p, p),
        ["a socket"] = MakeSocket,
    };

    // Kept open: closing a bound socket removes its file.
    private static readonly List<Socket> Sockets = [];

    private static void MakeSocket(string path)
    {
        // Bind is what creates the socket's entry in the file system.
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        lock (Sockets) Sockets.Add(s);
    }

    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // Without this check a failed mkfifo would leave no file, and the case would quietly test
        // a missing one instead of a pipe.
        Assert.Equal(0, p.ExitCode);
    }
}
