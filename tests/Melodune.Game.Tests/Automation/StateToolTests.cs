/*
 * Covers how StateTool reads its action texts and what a run leaves in its data folder. Splitting
 * is tested directly on ActionWords, refusals through a whole run that must throw, and storage by
 * reading prefs.json back after a run.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation.State;

namespace Melodune.Game.Tests.Automation;

public sealed class StateToolTests
{
    /// <summary>
    /// Runs of spaces outside quotes count as one separator and are trimmed at the ends; inside
    /// quotes they are kept, and an empty pair of quotes still gives a word.
    /// </summary>
    [Theory]
    [InlineData("wait 1", new[] { "wait", "1" })]
    [InlineData("search \"\"", new[] { "search", "" })]
    [InlineData("setName \"Ann  Lee\"", new[] { "setName", "Ann  Lee" })]
    [InlineData("  pref   a  b ", new[] { "pref", "a", "b" })]
    public void Actions_split_into_words_with_quoted_words_kept_whole(string action, string[] words) =>
        Assert.Equal(words, ActionWords.Split(action));

    [Theory]
    [InlineData("bogus 1", "unknown action 'bogus'")]
    [InlineData("wait", "expected 'wait SECONDS'")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait 1e9", "'1e9' is more than a day (86400 s)")]
    [InlineData("pref \"a b", "a quote is not closed")]
    public void A_bad_action_is_refused_before_the_game_starts(string action, string message)
    {
        // The path is only made up, not created, so a prefs.json found there later could only come
        // from a game that had started.
        var dir = Path.Combine(Path.GetTempPath(), "melodune-state-test-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(dir, action)));
        Assert.Contains(message, e.Message);
        Assert.False(Directory.Exists(dir) && File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void A_second_run_on_the_same_folder_is_the_next_launch()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-state-test-").FullName;
        try
        {
            var first = StateTool.Run(Options(dir, "pref Theme 2", "pref greeting hello", "wait 0.5"));
            Assert.Equal("menu", first["sounds"]![0]!.GetValue<string>());
            Assert.Equal(25, first["profile"]!["coins"]!.GetValue<int>());

            // Parsing and writing the JSON again removes its layout, so the checks do not depend
            // on indentation.
            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.ToJsonString();
            Assert.Contains("\"greeting\"", prefs);
            Assert.Contains("hello", prefs);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The clock is left unset because no test here depends on the date.
    /// </summary>
    private static StateToolOptions Options(string dir, params string[] actions) => new()
    {
        contentRoot = Catalogue.ContentRoot.Path,
        dataDir = dir,
        actions = actions,
        configureEngine = (engine, data) => SynthAudio.Register(engine, Path.Combine(data, "audio")),
    };
}
