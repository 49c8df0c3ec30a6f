namespace Melodune.Platform.Tests;

public class PreferencesTests
{
    private static string PrefsFile(TestGame g) => Path.Combine(g.dataPath, "prefs.json");

    private static string NewDataFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "melodune-tests", Guid.NewGuid().ToString("N"))).FullName;

    [Fact]
    public void Typed_values_read_back_and_missing_or_other_typed_keys_give_the_default()
    {
        using var g = new TestGame();
        PlayerPrefs.SetInt("Theme", 2);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("userName", "Mira");

        Assert.Equal(2, PlayerPrefs.GetInt("Theme"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Mira", PlayerPrefs.GetString("userName"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("missing", 1.5f));
        Assert.Equal(-1, PlayerPrefs.GetInt("userName", -1));
        Assert.Equal("none", PlayerPrefs.GetString("Theme", "none"));
        Assert.True(PlayerPrefs.HasKey("volume"));
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    [Fact]
    public void A_key_set_again_with_another_type_takes_the_new_type()
    {
        using var g = new TestGame();
        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.SetString("k", "one");

        Assert.Equal("one", PlayerPrefs.GetString("k"));
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void Values_survive_a_restart_exactly()
    {
        var data = NewDataFolder();
        using (var g = new TestGame(data))
        {
            PlayerPrefs.SetInt("played2e3f", 1);
            PlayerPrefs.SetInt("big", int.MinValue);
            PlayerPrefs.SetFloat("third", 1f / 3f);
            PlayerPrefs.SetString("email", "a\"b\\c\nd ünï 😀");
            g.Step();
        }
        try
        {
            using var again = new TestGame(data);
            Assert.Equal(1, PlayerPrefs.GetInt("played2e3f"));
            Assert.Equal(int.MinValue, PlayerPrefs.GetInt("big"));
            Assert.Equal(1f / 3f, PlayerPrefs.GetFloat("third"));
            Assert.Equal("a\"b\\c\nd ünï 😀", PlayerPrefs.GetString("email"));
            Assert.Empty(again.Errors);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Changes_are_written_by_the_end_of_their_frame()
    {
        using var g = new TestGame();
        var p = g.Probe("writer");
        p.onUpdate = self => { if (self.updates == 2) PlayerPrefs.SetInt("TutorialShown", 1); };
        g.Step();
        Assert.False(File.Exists(PrefsFile(g)));

        g.Step();

        Assert.Contains("TutorialShown", File.ReadAllText(PrefsFile(g)));
    }

    [Fact]
    public void Delete_and_delete_all_remove_keys_and_the_removal_is_saved()
    {
        using var g = new TestGame();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetString("c", "3");
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.DeleteKey("never there");
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));
        PlayerPrefs.Save();
        Assert.DoesNotContain("\"a\"", File.ReadAllText(PrefsFile(g)));

        PlayerPrefs.DeleteAll();
        g.Step();

        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.False(PlayerPrefs.HasKey("c"));
        var reloaded = new PreferencesStore(PrefsFile(g), g.engine.Log);
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }

    [Fact]
    public void Floats_that_are_not_numbers_are_kept_and_do_not_break_the_save()
    {
        using var g = new TestGame();
        PlayerPrefs.SetFloat("nan", float.NaN);
        PlayerPrefs.SetFloat("inf", float.PositiveInfinity);
        PlayerPrefs.SetFloat("ninf", float.NegativeInfinity);
        PlayerPrefs.SetInt("after", 5);

        g.Step();

        var reloaded = new PreferencesStore(PrefsFile(g), g.engine.Log);
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("ninf"));
        Assert.Equal(5, reloaded.GetInt("after"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_write_cut_off_halfway_leaves_the_previous_file_whole_and_no_temporary_file()
    {
        using var g = new TestGame();
        PlayerPrefs.SetString("userID", "keep me");
        PlayerPrefs.Save();
        var before = File.ReadAllText(PrefsFile(g));

        Assert.Throws<IOException>(() => AtomicFile.Write(PrefsFile(g), s =>
        {
            s.Write("{\"int\":{\"tru"u8);
            throw new IOException("power cut");
        }));

        Assert.Equal(before, File.ReadAllText(PrefsFile(g)));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(g.dataPath).Select(Path.GetFileName).Where(f => f!.Contains("prefs")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_old_file_logs_and_is_tried_again_next_frame()
    {
        using var g = new TestGame();
        PlayerPrefs.SetString("userID", "old");
        PlayerPrefs.Save();
        var before = File.ReadAllText(PrefsFile(g));
        // A folder where the save's temporary file must go makes the write fail.
        var blocker = Directory.CreateDirectory(Path.Combine(g.dataPath, $".prefs.json.{Environment.ProcessId}.tmp"));

        PlayerPrefs.SetString("userID", "new");
        g.Step();

        Assert.Equal(before, File.ReadAllText(PrefsFile(g)));
        Assert.Contains(g.Errors, e => e.Contains("could not be saved"));

        blocker.Delete();
        g.Step();
        Assert.Equal("new", new PreferencesStore(PrefsFile(g), g.engine.Log).GetString("userID"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_save_is_ignored()
    {
        using var g = new TestGame();
        PlayerPrefs.SetString("userID", "u1");
        PlayerPrefs.Save();
        File.WriteAllText(Path.Combine(g.dataPath, ".prefs.json.4242.tmp"), "{\"int\":{\"half");

        var reloaded = new PreferencesStore(PrefsFile(g), g.engine.Log);

        Assert.Equal("u1", reloaded.GetString("userID"));
        Assert.Empty(g.Errors);
    }

    public static TheoryData<string> DamagedFiles => new()
    {
        "{\"int\":{\"Theme\":2},\"string\":{\"userID\":\"ab",
        "not json at all",
        "",
        "\0\0\0\0",
        "[1,2,3]",
        "{\"int\":{\"Theme\":null}}",
        "{\"int\":{\"Theme\":\"two\"}}",
        "{\"int\":{\"Theme\":2.5}}",
        "{\"int\":{\"Theme\":99999999999}}",
        "{\"string\":{\"userID\":7}}",
        "{\"int\":[1]}",
        "{\"int\":{\"Theme\":1,\"Theme\":2}}",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_game_starts_empty_with_a_logged_error(string contents)
    {
        var data = NewDataFolder();
        File.WriteAllText(Path.Combine(data, "prefs.json"), contents);
        try
        {
            using var g = new TestGame(data);

            Assert.False(PlayerPrefs.HasKey("Theme"));
            Assert.False(PlayerPrefs.HasKey("userID"));
            var error = Assert.Single(g.Errors);
            Assert.Contains("damaged", error);
            var aside = Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"));
            Assert.Equal(contents, File.ReadAllText(aside));
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));

            PlayerPrefs.SetInt("Theme", 1);
            g.Step();
            Assert.Equal(1, new PreferencesStore(Path.Combine(data, "prefs.json"), g.engine.Log).GetInt("Theme"));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
