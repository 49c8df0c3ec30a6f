/*
 * Checks that player preferences keep their types and values, reach the disk, and survive failed
 * writes and damaged files. Tests change values through the static PlayerPrefs, let g.Step start
 * the save, and call g.engine.Prefs.Flush to wait for it before they look at prefs.json. To see
 * what is really on disk they open a second PreferencesStore or a second TestGame on the same
 * path, because the running game answers from memory. The last test covers an analytics file that
 * cannot be written.
 */
namespace Melodune.Platform.Tests;

public class PreferencesTests
{
    private static string PrefsFile(TestGame g) => Path.Combine(g.dataPath, "prefs.json");

    /// <summary>
    /// Makes a folder for tests whose file must exist before a game starts or outlast it. The test
    /// that asks for it must delete it, after the games using it are disposed.
    /// </summary>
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
        // A value of another type is treated like a missing key: the string "Mira" is not parsed
        // as an int, and the int 2 below is not turned into text.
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
        // Setting the string removed the int, since a key holds one type at a time; GetInt
        // therefore falls back to 0.
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void Values_survive_a_restart_exactly()
    {
        var data = NewDataFolder();
        using (var g = new TestGame(data))
        {
            PlayerPrefs.SetInt("played2e3f", 1);
            // These values are the hard ones for a text format: the lowest int, a fraction without
            // an exact decimal form, and text with a quote, a backslash, a newline and characters
            // beyond ASCII.
            PlayerPrefs.SetInt("big", int.MinValue);
            PlayerPrefs.SetFloat("third", 1f / 3f);
            PlayerPrefs.SetString("email", "a\"b\\c\nd ünï 😀");
            g.Step();
        }
        try
        {
            // The second game has only the file to go by, so equal values prove the round trip.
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
    public void Changes_are_written_off_the_frame_and_are_on_disk_after_a_flush()
    {
        using var g = new TestGame();
        var p = g.Probe("writer");
        // The change is made in the second frame, so the first step has nothing to save.
        p.onUpdate = self => { if (self.updates == 2) PlayerPrefs.SetInt("TutorialShown", 1); };
        g.Step();
        g.engine.Prefs.Flush();
        // A flush without a change must not create the file.
        Assert.False(File.Exists(PrefsFile(g)));

        g.Step();
        // The step only starts the write; the flush waits until it is on disk.
        g.engine.Prefs.Flush();

        Assert.Contains("TutorialShown", File.ReadAllText(PrefsFile(g)));
    }

    [Fact]
    public void Many_changes_in_a_row_end_with_the_newest_state_on_disk()
    {
        using var g = new TestGame();
        for (int i = 0; i < 200; i++)
        {
            // Saves run beside the frames, so a late write of an older state could land last;
            // ending at 199 shows that none does.
            PlayerPrefs.SetInt("counter", i);
            g.Step();
        }
        g.engine.Prefs.Flush();
        Assert.Equal(199, new PreferencesStore(PrefsFile(g), g.engine.Log).GetInt("counter"));
    }

    [Fact]
    public void Delete_and_delete_all_remove_keys_and_the_removal_is_saved()
    {
        using var g = new TestGame();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetString("c", "3");
        PlayerPrefs.DeleteKey("a");
        // Deleting an absent key does nothing and does not throw.
        PlayerPrefs.DeleteKey("never there");
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));
        // Save asks for the write at once, so no step is needed before the flush.
        PlayerPrefs.Save();
        g.engine.Prefs.Flush();
        // The quotes make this match the key itself and not a letter a elsewhere in the file.
        Assert.DoesNotContain("\"a\"", File.ReadAllText(PrefsFile(g)));

        PlayerPrefs.DeleteAll();
        // There is no Save call here: the frame alone must notice that everything was deleted.
        g.Step();
        g.engine.Prefs.Flush();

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
        // JSON has no number literal for NaN or the infinities, so a plain number writer would
        // fail on them and take the rest of the save with it; "after" checks that it does not.
        PlayerPrefs.SetFloat("nan", float.NaN);
        PlayerPrefs.SetFloat("inf", float.PositiveInfinity);
        PlayerPrefs.SetFloat("ninf", float.NegativeInfinity);
        PlayerPrefs.SetInt("after", 5);

        g.Step();
        g.engine.Prefs.Flush();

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
        g.engine.Prefs.Flush();
        var before = File.ReadAllText(PrefsFile(g));

        // The callback writes part of a document and then throws. The exception must reach the
        // caller, while the target keeps its old text.
        Assert.Throws<IOException>(() => AtomicFile.Write(PrefsFile(g), s =>
        {
            s.Write("{\"int\":{\"tru"u8);
            throw new IOException("power cut");
        }));

        Assert.Equal(before, File.ReadAllText(PrefsFile(g)));
        // The filter also matches names such as ".prefs.json.<pid>.tmp", so a forgotten temporary
        // file would show up here.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(g.dataPath).Select(Path.GetFileName).Where(f => f!.Contains("prefs")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_old_file_logs_and_is_tried_again_next_frame()
    {
        using var g = new TestGame();
        PlayerPrefs.SetString("userID", "old");
        PlayerPrefs.Save();
        g.engine.Prefs.Flush();
        var before = File.ReadAllText(PrefsFile(g));
        // A folder where the save's temporary file must go makes the write fail.
        var blocker = Directory.CreateDirectory(Path.Combine(g.dataPath, $".prefs.json.{Environment.ProcessId}.tmp"));

        // The new value is in memory from here on, but the file must keep "old" as long as the
        // folder blocks the save.
        PlayerPrefs.SetString("userID", "new");
        g.Step();
        g.engine.Prefs.Flush();
        // Three more frames try again and fail again; the single error checked below shows that
        // repeated failures are not logged each time.
        g.Step(3);
        g.engine.Prefs.Flush();

        Assert.Equal(before, File.ReadAllText(PrefsFile(g)));
        Assert.Single(g.Errors, e => e.Contains("could not be saved"));

        blocker.Delete();
        // No value is set after the folder is gone, so this save can only come from the change
        // still waiting.
        g.Step();
        g.engine.Prefs.Flush();
        Assert.Equal("new", new PreferencesStore(PrefsFile(g), g.engine.Log).GetString("userID"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_save_is_ignored_and_removed()
    {
        using var g = new TestGame();
        PlayerPrefs.SetString("userID", "u1");
        PlayerPrefs.Save();
        g.engine.Prefs.Flush();
        // No process has this number: the save that wrote it is gone.
        var leftover = Path.Combine(g.dataPath, $".prefs.json.{int.MaxValue - 7}.tmp");
        var ours = Path.Combine(g.dataPath, $".prefs.json.{Environment.ProcessId}.tmp");
        File.WriteAllText(leftover, "{\"int\":{\"half");
        // The content is as broken as the leftover's; only the process number differs. This
        // process is running and might still be writing its file, so it must stay.
        File.WriteAllText(ours, "{\"int\":{\"half");

        var reloaded = new PreferencesStore(PrefsFile(g), g.engine.Log);

        Assert.Equal("u1", reloaded.GetString("userID"));
        Assert.Empty(g.Errors);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(ours));
    }

    [Fact]
    public void Temporary_files_left_in_the_folders_below_are_removed_at_start_by_the_pid_their_names_end_with()
    {
        var data = Path.Combine(Path.GetTempPath(), "melodune-tests", Guid.NewGuid().ToString("N"));
        // The number in a file name decides its fate: gone belongs to no process, alive is this
        // one.
        int gone = int.MaxValue - 7, alive = Environment.ProcessId;
        string[] leftovers =
        [
            $"cloud/.pending-writes.json.1.{gone}.tmp", // a private file's: writing thread, then pid (thread 1 is not process 1)
            $"cloud/users/.abc.json.12.{gone}.tmp",
            $"server/.server.port.{gone}.tmp",
            $"cache/audio/.song.wav.0123abcd.{gone}.tmp",
        ];
        // Three reasons to stay: a running process owns the file, it is not a temporary file, or
        // its name carries no process number.
        string[] kept = [$"cloud/.account.json.5.{alive}.tmp", "cloud/pending-writes.json", "server/.notes.tmp"];
        foreach (var f in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, f))!);
            File.WriteAllText(Path.Combine(data, f), "half");
        }

        // Starting the game does the cleaning, so the body has nothing to do.
        using (new TestGame(data)) { }

        Assert.All(leftovers, f => Assert.False(File.Exists(Path.Combine(data, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(data, f)), f));
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Each text is unusable as a whole, so nothing is rescued from it: the first holds a complete
    /// Theme of 2 but breaks off later, and the last is refused because it names Theme twice.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{\"int\":{\"Theme\":2},\"string\":{\"userID\":\"ab",
        "not json at all",
        "",
        "\0\0\0\0",
        "[1,2,3]",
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
            // The damaged text is moved, not copied or altered: it is found unchanged under the
            // new name, and prefs.json is gone until the next save.
            Assert.Equal(contents, File.ReadAllText(aside));
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));

            // The empty store must still be usable and write a fresh file.
            PlayerPrefs.SetInt("Theme", 1);
            g.Step();
            g.engine.Prefs.Flush();
            Assert.Equal(1, new PreferencesStore(Path.Combine(data, "prefs.json"), g.engine.Log).GetInt("Theme"));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// These documents are valid JSON with one value of the wrong kind, so only that value is lost.
    /// 99999999999, for example, is a whole number but exceeds the int limit of 2147483647; in the
    /// last row a whole section is an array instead of an object.
    /// </summary>
    public static TheoryData<string, string> PartlyDamagedFiles => new()
    {
        // document, the bad value named in the log
        { "{\"int\":{\"Theme\":null,\"TutorialShown\":1},\"string\":{\"userID\":\"u1\"}}", "'Theme' (int)" },
        { "{\"int\":{\"Theme\":\"two\",\"TutorialShown\":1},\"string\":{\"userID\":\"u1\"}}", "'Theme' (int)" },
        { "{\"int\":{\"Theme\":2.5,\"TutorialShown\":1},\"string\":{\"userID\":\"u1\"}}", "'Theme' (int)" },
        { "{\"int\":{\"Theme\":99999999999,\"TutorialShown\":1},\"string\":{\"userID\":\"u1\"}}", "'Theme' (int)" },
        { "{\"int\":{\"TutorialShown\":1},\"string\":{\"userID\":\"u1\",\"Theme\":7}}", "'Theme' (string)" },
        { "{\"int\":{\"TutorialShown\":1},\"float\":[1],\"string\":{\"userID\":\"u1\"}}", "section 'float'" },
    };

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void One_bad_value_is_dropped_by_name_and_every_other_value_is_kept(string contents, string named)
    {
        var data = NewDataFolder();
        File.WriteAllText(Path.Combine(data, "prefs.json"), contents);
        try
        {
            using (var g = new TestGame(data))
            {
                Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
                Assert.Equal("u1", PlayerPrefs.GetString("userID"));
                Assert.False(PlayerPrefs.HasKey("Theme"));
                var error = Assert.Single(g.Errors);
                Assert.Contains(named, error);
                // Even when most values are kept, the full old text is set aside, including the
                // value that was dropped.
                Assert.Equal(contents, File.ReadAllText(Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"))));
            }
            // The test changed nothing in between, so the first game must itself have written the
            // cleaned file; otherwise the values would be missing or the error would come back.
            using var again = new TestGame(data);
            Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
            Assert.Empty(again.Errors);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Set_aside_copies_never_replace_each_other()
    {
        var data = NewDataFolder();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                File.WriteAllText(Path.Combine(data, "prefs.json"), "damaged " + i);
                // The game is disposed at the end of each turn, so the next turn's file is met by
                // a fresh start.
                using var g = new TestGame(data);
            }
            // Directory listings have no fixed order, so the texts are sorted before they are
            // compared.
            var kept = Directory.GetFiles(data, "prefs.json.damaged-*").Select(File.ReadAllText).Order();
            Assert.Equal(new[] { "damaged 0", "damaged 1", "damaged 2" }, kept);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_still_lets_the_game_start()
    {
        var data = NewDataFolder();
        // The set-aside name would be longer than a file name may be.
        var file = Path.Combine(data, new string('p', 250));
        // 250 characters fit the usual limit of 255, but ".damaged-" alone adds nine, so the
        // rename fails.
        File.WriteAllText(file, "not json");
        try
        {
            using var log = new LogHub(null, echoToConsole: false);
            var store = new PreferencesStore(file, log);
            // The constructor has to return an empty store and not throw, although the bad file is
            // still in place.
            Assert.False(store.HasKey("Theme"));
            Assert.Contains(log.captured, e => e.level == LogLevel.Error && e.message.Contains("could not be set aside"));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_named_pipe_or_a_folder_in_place_of_the_file_is_damage_not_a_wait()
    {
        var data = NewDataFolder();
        try
        {
            var fifo = Path.Combine(data, "prefs.json");
            // Opening a pipe for reading blocks until someone writes to it, so the store must look
            // at the kind of file before it opens it. This needs the Unix tool mkfifo.
            System.Diagnostics.Process.Start("mkfifo", fifo)!.WaitForExit();
            using var g = new TestGame(data);
            Assert.Contains(g.Errors, e => e.Contains("not a regular file"));
            PlayerPrefs.SetInt("Theme", 1);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Analytics_that_cannot_be_written_warn_once_and_the_game_goes_on()
    {
        using var g = new TestGame();
        // A folder where the event file should be: every append is refused.
        Directory.CreateDirectory(Path.Combine(g.dataPath, "analytics.jsonl"));

        // Both appends fail, yet both events stay in memory in their order, and only the first
        // failure is worth a warning.
        Analytics.LogEvent("settings_open");
        Analytics.LogEvent("music_off");

        Assert.Equal(new[] { "settings_open", "music_off" }, g.engine.Analytics.events.Select(e => e.name));
        Assert.Single(g.engine.Log.captured, e => e.level == LogLevel.Warning && e.message.Contains("not written"));
    }
}
