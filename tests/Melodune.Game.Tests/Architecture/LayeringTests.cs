/*
 * Enforces the direction of dependencies by searching the game's source text with regular
 * expressions. GameSource locates the source folder, Code blanks out comments and literals, and
 * Names looks for a subsystem in what remains. One theory feeds Names small snippets, so the
 * search itself is tested too. Global usings are banned because they would let a file use a
 * namespace without naming it, out of sight of this check.
 */
using System.Text.RegularExpressions;

namespace Melodune.Game.Tests.Architecture;

/// <summary>
/// The play field knows nothing of the session controller that runs it, and the controller nothing of the scene
/// that builds it. Each file's usings and qualified names show what it depends on, so the sources tell.
/// </summary>
public class LayeringTests
{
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
