using System.Text.RegularExpressions;
using Melodune.Tests.Architecture;

namespace Melodune.Game.Tests.Architecture;

/// <summary>
/// The game's subsystems use one another one way: each names only those of the rows below its own in
/// <see cref="Order"/>, so no two use each other round a loop. A lower one that must tell a higher one something
/// owns an interface for it, which the run state's links hand to the component above. Besides, the play field names nothing of the session controller that runs it, and the
/// controller nothing of the scene that builds it, in any file's usings or qualified names.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// The order, lowest first; a subsystem uses only those of earlier rows. The platform is a project of its
    /// own below them all; Models holds the plain rules, UiKit the colours and building blocks of every panel. Above the session, each service uses those below it:
    /// the wallet and the rewards pay through the rewarded video, the catalogue sells through the wallet, and
    /// the account signs in by loading the profile into the catalogue's document.
    /// </summary>
    private static readonly string[][] Order =
    [
        ["Models", "UiKit"],
        ["Play"],
        ["Comfort"],
        ["Session"],
        ["Ads"],
        ["Progression"],
        ["Catalogue"],
        ["Online"],
        ["Scenes"],
        ["Automation"],
    ];

    private static readonly string[] ToCome = [];

    /// <summary>
    /// The types of the root namespace. The per-engine state and what every subsystem shares count for none; each
    /// subsystem's part of the state counts for that subsystem, so a read through it is a use of its owner.
    /// </summary>
    private static readonly Dictionary<string, string?> RootTypes = new(StringComparer.Ordinal)
    {
        ["RunState"] = null,
        ["InstanceState"] = null,
        ["SettingsState"] = null,
        ["SceneNames"] = null,
        ["LinkState"] = null,
        ["LoginKeys"] = null,
        ["PlayState"] = "Play",
        ["SessionState"] = "Session",
        ["CatalogueState"] = "Catalogue",
        ["WalletState"] = "Progression",
        ["RewardsState"] = "Progression",
        ["OnlineState"] = "Online",
        ["AdsState"] = "Ads",
    };

    private static readonly Lazy<NamespaceGraph> Graph = new(() => NamespaceGraph.Compile(FindGameSource(), "Melodune.Game",
        (type, part) => part != NamespaceGraph.Root ? part : RootTypes.TryGetValue(type.Name, out var owner) ? owner : NamespaceGraph.Root));

    [Fact]
    public void Every_subsystem_has_its_place_in_the_order()
    {
        var placed = Order.SelectMany(row => row).ToHashSet();
        // a type of the root namespace that has no line in RootTypes shows here as the root
        Assert.Empty(Graph.Value.Declared.Except(placed).Order(StringComparer.Ordinal));
        Assert.Empty(placed.Except(ToCome).Except(Graph.Value.Declared).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void No_subsystem_uses_one_above_it()
    {
        var added = Against().ToList();
        Assert.True(added.Count == 0, "uses against the order:\n" + Graph.Value.Describe(added) + "\n"
            + string.Join("\n", added.SelectMany(e => Graph.Value.Edges[e]).Select(u => $"  {u.From} -> {u.To}: {u}")));
    }

    [Fact]
    public void The_subsystems_use_one_another_round_no_loop() =>
        Assert.True(Graph.Value.Cycles().Count == 0, "cycles: " + string.Join("; ", Graph.Value.Cycles().Select(c => string.Join(", ", c))));

    private static IEnumerable<(string From, string To)> Against()
    {
        var row = Order.SelectMany((names, i) => names.Select(n => (n, i))).ToDictionary(x => x.n, x => x.i);
        return Graph.Value.Edges.Keys.Where(e => !row.TryGetValue(e.From, out var from) || !row.TryGetValue(e.To, out var to) || to >= from);
    }

    [Theory]
    [InlineData("Play", "Session")]
    [InlineData("Session", "Scenes")]
    public void A_subsystem_does_not_name_the_one_that_uses_it(string subsystem, string user)
    {
        var files = Directory.GetFiles(Path.Combine(GameSource, subsystem), "*.cs", SearchOption.AllDirectories);
        // Without this, a folder with no source files would pass without checking anything.
        Assert.NotEmpty(files);
        var naming = files.Where(f => Names(File.ReadAllText(f), user)).Select(Path.GetFileName).ToList();
        Assert.Empty(naming);
    }

    [Fact]
    public void No_game_namespace_is_imported_for_the_whole_project()
    {
        // The obj folder is left out because the build writes generated global usings there.
        var files = Directory.GetFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));
        var global = files.Where(f => Regex.IsMatch(Code(File.ReadAllText(f)), @"\bglobal\s+using\s+(static\s+)?[\w\s=]*Melodune\.Game\b"));
        Assert.Empty(global.Select(Path.GetFileName));
        // A substring test on the joined names, so an import of a nested namespace such as
        // Melodune.Game.Play is caught as well.
        Assert.DoesNotContain("Melodune.Game", ProjectUsings());
    }

    [Theory]
    [InlineData("using Melodune.Game.Session;", true)]
    [InlineData("using BM = Melodune.Game.Session.ButtonManager;", true)]
    [InlineData("var bm = Session.ButtonManager.instance;", true)]
    [InlineData("int n = practiceSession.count;", false)]
    [InlineData("// Session.ButtonManager reports here", false)]
    [InlineData("/* Session.ButtonManager */ Debug.Log(\"Session.end\");", false)]
    [InlineData("using Melodune.Game.SessionTools;", false)]
    public void The_check_sees_a_namespace_named_in_code_and_not_in_comments_or_texts(string source, bool names) =>
        Assert.Equal(names, Names(source, "Session"));

    /// <summary>
    /// Matches the full namespace, or the bare name followed by a dot and a member. The lookbehind
    /// rejects practiceSession.count, where a letter comes before Session, and the word boundary
    /// rejects Melodune.Game.SessionTools.
    /// </summary>
    private static bool Names(string source, string subsystem) =>
        Regex.IsMatch(Code(source), $@"\bMelodune\.Game\.{subsystem}\b|(?<![\w.]){subsystem}\.[A-Za-z_]");

    // Comments and string literals can name anything; only the code between them counts.
    private static string Code(string source) =>
        Regex.Replace(source, @"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", " ", RegexOptions.Singleline);

    private static string ProjectUsings() =>
        string.Join("\n", Regex.Matches(File.ReadAllText(Path.Combine(GameSource, "Melodune.Game.csproj")), @"<Using\s+Include=""([^""]*)""")
            .Select(m => m.Groups[1].Value));

    private static string GameSource { get; } = FindGameSource();

    private static string FindGameSource()
    {
        // Climbs from the test binaries towards the root until a parent holds src/Melodune.Game
        // with its project file, so the depth of the build output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string source = Path.Combine(dir.FullName, "src", "Melodune.Game");
            if (File.Exists(Path.Combine(source, "Melodune.Game.csproj"))) return source;
        }
        throw new DirectoryNotFoundException("the game's source folder was not found");
    }
}
