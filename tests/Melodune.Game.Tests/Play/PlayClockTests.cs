/*
 * Checks the timed side of a run: speed restores, progress bar, countdowns, play clock, star
 * rating and the end of the run, along with the menu switches and the banner layout. Tests set
 * static or public fields on a fresh fixture, step simulated time, then read labels, sliders,
 * stored preferences and log lines. The log line starting with "Missed Score" comes from the star
 * rating, so the tests count it to show that a run ended exactly once. Time limits and ranges
 * leave room for a frame or so of error.
 */
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

public class PlayClockTests
{
    /// <summary>
    /// Half is not enough for two stars: 50 of 100 gives one and 51 gives two, while 40 of 50 gives
    /// three. A missed score of 100 takes that same 40 of 50 down to two, and zero rows must still
    /// give a rating, one star.
    /// </summary>
    [Theory]
    [InlineData(40, 50, 0, 3)]
    [InlineData(40, 50, 100, 2)]
    [InlineData(50, 100, 0, 1)]
    [InlineData(51, 100, 0, 2)]
    [InlineData(101, 100, 0, 3)]
    [InlineData(3, 0, 0, 1)]
    public void The_star_rating_follows_the_share_of_perfects(int perfects, int rows, int missed, int stars)
    {
        using var f = new PlayFieldFixture();
        ButtonManager.track = "song-a";
        // Starting from a stored 3 shows that a lower result overwrites the old rating.
        PlayerPrefs.SetInt("song-a", 3);
        f.gm.totalPerfectCount = perfects;
        f.tiles.tileCount = rows;
        f.gm.missedScore = missed;

        f.gm.CalculateStarRating();

        Assert.Equal(stars, PlayerPrefs.GetInt("song-a"));
        Assert.Contains($"Missed Score = {missed}", f.Log());
        var words = f.Log().Where(l => l.EndsWith("Star") || l.EndsWith("Stars")).ToList();
        // Three stars log both the "2 Stars" and the "3 Stars" line, so the expected list has two
        // entries in that case.
        Assert.Equal(stars switch { 1 => new[] { "1 Star" }, 2 => new[] { "2 Stars" }, _ => new[] { "2 Stars", "3 Stars" } }, words);
    }

    [Fact]
    public void A_speed_restore_started_while_another_runs_returns_at_once()
    {
        using var f = new PlayFieldFixture();
        // Game time almost stands still here, so a ramp that is halfway after 0.5 s of stepping
        // must be counting real time.
        Time.timeScale = 0.0001f;
        f.music.pitch = 0.0001f;
        f.gm.PerfectTapIntro!.SetActive(true);

        f.gm.ResetSpeed();
        f.StepSeconds(0.5);
        float halfway = Time.timeScale;
        f.gm.ResetSpeed();

        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.False(f.gm.PerfectTapIntro.activeSelf);
        // The opening line is logged by both calls, the second line only by the one that does the
        // work.
        Assert.Equal(new[] { "reset perfect 00", "reset perfect", "reset perfect 00" }, f.Log().Where(l => l.StartsWith("reset")));
        // This makes 1.05 s since the first call. Had the second call begun the ramp again, the
        // speed would still be near half.
        f.StepSeconds(0.55);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, f.music.pitch);
    }

    [Fact]
    public void The_three_restores_keep_their_own_flags()
    {
        using var f = new PlayFieldFixture();
        f.gm.ResetSpeedLong();
        f.gm.ResetSpeedBounus();
        // The repeated call logs its opening line and stops there, while the long restore's
        // running flag does not hold the bonus one back.
        f.gm.ResetSpeedBounus();
        Assert.False(f.gm.slowed);
        Assert.True(f.gm.slowedLong);
        Assert.True(f.gm.slowedBonus);
        Assert.Equal(new[] { "reset long 00", "reset long", "reset Bonus 00", "reset bonus", "reset Bonus 00" },
            f.Log().Where(l => l.StartsWith("reset")));
    }

    [Theory]
    [InlineData(1f, 90.0)]
    [InlineData(3f, 30.0)]
    public void The_progress_bar_of_a_90_second_run_fills_over_90_seconds_of_game_time(float timeScale, double realSeconds)
    {
        using var f = new PlayFieldFixture();
        new GameObject("Filler").AddComponent<Filler>();
        ButtonManager.ms = 90000;
        Time.timeScale = timeScale;
        f.StepSeconds(realSeconds - 0.1);
        // At normal speed 89.9 of 90 seconds have passed (0.9989), at triple speed 29.9 × 3 = 89.7
        // (0.9967); both are just short of full.
        Assert.InRange(f.clock.timeBar!.value, 0.99f, 0.9999f);
        Assert.Equal(f.clock.timeBar.value, f.session.P_MusicSlider.value, 4);
        // Runs slightly past the end, where the value has to stop at exactly 1.
        f.StepSeconds(0.12);
        Assert.Equal(1f, f.clock.timeBar.value);
    }

    [Fact]
    public void A_run_ends_three_seconds_after_the_bar_fills_with_the_song_fading_and_shows_results_once()
    {
        using var f = new PlayFieldFixture(ChartAt(1, 2, 2.5)).Load();
        f.tiles.WriteLegend();
        new GameObject("Filler").AddComponent<Filler>();
        ButtonManager.ms = 3000;
        var results = new GameObject("GameWin");
        results.SetActive(false);
        // Replaces the fixture's hidden panel with one the test can watch.
        f.session.GameWin = results;
        var song = f.gm.GetComponent<AudioSource>()!;
        // From −2 the bar is one unit past the last row (depth 6) at 3 s, as the progress bar fills.
        f.RunBar();

        f.StepSeconds(4.5);
        // The fade begins at 3 s and lasts three seconds, so 1.5 s into it the volume is about
        // half.
        Assert.InRange(song.volume, 0.45f, 0.55f);
        Assert.DoesNotContain(f.Log(), l => l.StartsWith("Missed Score"));
        // By 9.5 s the run has been over for some 3.5 s, time enough for a repeated ending to show
        // up in the log.
        f.StepSeconds(5);
        Assert.Single(f.Log(), l => l.StartsWith("Missed Score"));
        Assert.True(results.activeSelf);
    }

    [Fact]
    public void The_countdown_reads_get_ready_5_at_4_6_seconds_and_hides_below_1()
    {
        using var f = new PlayFieldFixture();
        f.bar.enabled = true;
        CountDown.CT = 5.2f;
        f.countDown.gameObject.SetActive(true);
        var label = f.countDown.GetComponentInChildren<Text>()!;
        Assert.True(f.host.StepUntil(() => CountDown.CT <= 4.6f, 2));
        // A remainder of 4.6 reads as 5, where cutting off the decimals would give 4.
        Assert.Equal("Get Ready 5", label.text);

        Assert.True(f.host.StepUntil(() => !f.countDown.gameObject.activeSelf, 6));
        Assert.InRange(CountDown.CT, 0.95f, 1f);
        Assert.Equal("Get Ready 1", label.text);
    }

    [Fact]
    public void A_skipped_intro_runs_at_triple_speed_until_the_countdown_reaches_3()
    {
        using var f = new PlayFieldFixture(tutorialDone: false);
        f.bar.enabled = true;
        CountDown.CT = 12;
        f.countDown.gameObject.SetActive(true);
        f.gm.skipBtn = new GameObject("Skip");
        f.gm.Skip();
        Assert.Equal(3f, Time.timeScale);
        Assert.Equal(3f, f.gm.GetComponent<AudioSource>()!.pitch);
        Assert.False(f.gm.skipBtn.activeSelf);
        // From 12 down to 3 takes nine seconds of game time, which triple speed covers in three,
        // so the limit of 4 would be missed at normal speed.
        Assert.True(f.host.StepUntil(() => Time.timeScale == 1, 4));
        Assert.InRange(CountDown.CT, 2.9f, 3f);
        Assert.False(f.gm.skip);
    }

    [Fact]
    public void The_revive_countdown_gives_up_once_when_it_reaches_0()
    {
        using var f = new PlayFieldFixture();
        var panel = new GameObject("GameOver");
        // Hidden before the component is added, so that its enable step runs only once the label
        // and price are wired and the panel is shown.
        panel.SetActive(false);
        var revive = panel.AddComponent<X321>();
        revive.timer = new GameObject("T", panel.transform).AddComponent<Text>();
        revive.price = new GameObject("Price");
        f.Step();

        panel.SetActive(true);
        // No frame is stepped after the panel is shown: these values are set during activation
        // itself.
        Assert.True(X321.GO);
        Assert.Equal(5f, revive.T);
        Assert.Equal(1, revive.gameOverCount);
        Assert.False(revive.price.activeSelf);
        Assert.Contains("on enn", f.Log());

        f.StepSeconds(4.9);
        Assert.DoesNotContain(f.Log(), l => l.StartsWith("Missed Score"));
        // 5.9 s in all, past the 5 s countdown with frames to spare, so giving up twice would be
        // noticed.
        f.StepSeconds(1);
        Assert.Equal("0", revive.timer.text);
        Assert.Single(f.Log(), l => l.StartsWith("Missed Score"));

        panel.SetActive(false);
        Assert.False(X321.GO);
    }

    [Fact]
    public void The_play_clock_shows_minutes_and_seconds_on_both_labels()
    {
        using var f = new PlayFieldFixture();
        f.clock.currentTime = new GameObject("Now").AddComponent<Text>();
        f.clock.startTime = 74.99f;
        // Two frames take 74.99 to about 75.02, just over the change from 1:14 to 1:15.
        f.Step(2);
        Assert.Equal("1:15", f.clock.currentTime.text);
        Assert.Equal("1:15", f.session.P_CurrentTime.text);
    }

    [Fact]
    public void The_tutorial_run_ends_after_a_minute_of_play()
    {
        using var f = new PlayFieldFixture(tutorialDone: false);
        f.clock.startTime = 59.5f;
        // Takes the clock from 59.5 to about 60.1, past the full minute.
        f.StepSeconds(0.6);
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
        Assert.Single(f.Log(), l => l.StartsWith("Missed Score"));
    }

    [Fact]
    public void The_music_and_sound_switches_store_their_state_and_log_their_events()
    {
        using var f = new PlayFieldFixture();
        f.gm.musicToggle = new GameObject("Music").AddComponent<Toggle>();
        f.gm.soundToggle = new GameObject("Sound").AddComponent<Toggle>();
        f.gm.bgMusic = new GameObject("Bg").AddComponent<AudioSource>();
        f.gm.bgMusic.clip = new AudioClip("menu", 60, (string?)null);
        f.gm.tapSound = new GameObject("Tap").AddComponent<AudioSource>();

        // Sets the toggle silently, so the handler runs only through the explicit call below and
        // its event is logged once.
        f.gm.musicToggle.SetIsOnWithoutNotify(true);
        f.gm.SwitchMenuMusic();
        Assert.True(f.gm.bgMusic.isPlaying);
        Assert.Contains("bg music plaayy", f.Log());
        Assert.Equal(1, PlayerPrefs.GetInt("BackgroundMusicOn"));

        f.gm.soundToggle.SetIsOnWithoutNotify(false);
        f.gm.SwitchMenuSound();
        Assert.Equal(0f, f.gm.tapSound.volume);
        Assert.Equal(0, PlayerPrefs.GetInt("BackgroundSoundOn"));
        f.gm.MenuSettingClicked();
        f.gm.HelpClicked();
        Assert.Equal(new[] { "Menu_music_clicked", "Menu_sound_clicked", "Menu_settings_clicked", "Help_clicked" },
            f.host.engine.Analytics.events.Select(e => e.name));
    }

    [Fact]
    public void Stored_switch_states_set_the_toggles_when_the_scene_starts()
    {
        // Uses a bare host because the preferences have to be stored before `GameManager` starts,
        // and the toggles wired before it reads them.
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt("BackgroundSoundOn", 0);
        PlayerPrefs.SetInt("TutorialShown", 1);
        GameManager gm;
        using (host.engine.DeferAwake())
        {
            gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.musicToggle = new GameObject("Music").AddComponent<Toggle>();
            gm.soundToggle = new GameObject("Sound").AddComponent<Toggle>();
            gm.tapSound = new GameObject("Tap").AddComponent<AudioSource>();
        }
        // Set after the objects are created and back to 0 one step later, so the first frame is
        // what clears the score.
        GameManager.score = 50;
        host.Step();
        // No music preference was stored, so on is the default.
        Assert.True(gm.musicToggle.isOn);
        Assert.False(gm.soundToggle.isOn);
        Assert.Equal(0f, gm.tapSound.volume);
        Assert.Equal(0, GameManager.score);
        Assert.Equal("en-US", System.Globalization.CultureInfo.CurrentCulture.Name);
        // Setting the toggles from stored values must not count as a click.
        Assert.Empty(host.engine.Analytics.events);
    }

    [Fact]
    public void Effects_hide_themselves_and_short_lived_objects_go()
    {
        using var f = new PlayFieldFixture();
        f.bar.a!.SetActive(true);
        f.StepSeconds(0.1);
        Assert.True(f.bar.a.activeSelf);
        f.StepSeconds(0.1);
        Assert.False(f.bar.a.activeSelf);

        var spark = new GameObject("Spark");
        spark.AddComponent<destroy>().time = 0.5f;
        f.StepSeconds(0.45);
        Assert.False(spark.destroyed);
        f.StepSeconds(0.1);
        Assert.True(spark.destroyed);
    }

    [Fact]
    public void The_banner_layout_moves_the_panels_above_the_banner()
    {
        using var f = new PlayFieldFixture();
        f.host.engine.Screen.safeAreaOverride = new Rect(0, 100, 1080, 1700);
        var master = new GameObject("Master", ui: true).rectTransform;
        var child = new GameObject("Child", master, ui: true).rectTransform;
        var banner = new GameObject("Banner", ui: true).rectTransform;
        master.offsetMax = new System.Numerics.Vector2(12, 0);
        f.gm.masterPanel = master;
        f.gm.bannerBg = banner;
        f.gm.AdjustBanner();
        // The safe area's top edge is at 1800, 120 short of 1920; adding 160 gives −280. The 12 in
        // x comes from the master panel and has to survive.
        float y = -((1920 - (1700 + 100)) + 160);
        Assert.Equal(new System.Numerics.Vector2(12, y), child.offsetMax);
        Assert.Equal(new System.Numerics.Vector2(12, y), banner.offsetMin);
    }
}
