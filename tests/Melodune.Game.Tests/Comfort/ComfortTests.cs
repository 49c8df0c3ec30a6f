/*
 * Exercises the player's comfort settings at two levels: plain calculations on lists of times, and
 * a whole game scene that a fixture steps frame by frame. Press lags go through the calibration
 * arithmetic first, then through the real screen with timed input. The remaining tests run songs,
 * change keys and volumes, and open the settings panel. State passes between them and the game
 * through PlayerPrefs and static settings, so a value that must hold from the start is written in
 * the fixture's beforeScene step, and a relaunch shows what was stored.
 */
using Melodune.Game.Models;
using Melodune.Game.Comfort;
using Melodune.Game.Play;
using Melodune.Game.Progression;
using Melodune.Game.Session;
using Melodune.Game.Tests.Progression;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Comfort;

/// <summary>
/// Feeds press times in seconds straight to the arithmetic, with no scene or frames, so the
/// expected figures can be worked out by hand.
/// </summary>
public class CalibrationTests
{
    // Twenty presses lagging the beat by the given milliseconds, wavering ±12 ms, and two stray ones.
    [Theory]
    [InlineData(80)]
    [InlineData(0)]
    [InlineData(-120)]
    [InlineData(230)]
    public void Presses_with_a_known_lag_give_it_as_the_mean_and_propose_the_offset_that_cancels_it(int lagMs)
    {
        // The wobble of 12 ms alternates in sign over an even count, so it cancels in the mean and
        // stays in the spread. A lag of 80 gives presses 92 and 68 ms after their beats: mean 80,
        // spread 12, proposal -80.
        var presses = Enumerable.Range(0, 20)
            .Select(i => Calibration.BeatTime(i + 1) + (lagMs + (i % 2 == 0 ? 12 : -12)) / 1000.0).ToList();
        presses.Add(Calibration.BeatTime(3) + 0.3);   // half a beat away: not meant for any beat
        presses.Add(0.2);                            // before the first beat, far from it

        var r = CalibrationScreen.RunHeadless(presses);

        Assert.Equal(20, (int)r["presses"]!);
        // Ignored presses are counted apart and must not touch the mean. With a lag of 80, letting
        // in the stray at 300 ms would give (20 × 80 + 300) / 21, about 90, which is outside the
        // window below.
        Assert.Equal(2, (int)r["ignored"]!);
        Assert.InRange((double)r["meanMs"]!, lagMs - 5, lagMs + 5);
        Assert.InRange((double)r["spreadMs"]!, 10, 14);
        // The offset has the opposite sign to the lag: late presses give a negative proposal,
        // early ones a positive one.
        Assert.InRange((int)r["proposedOffsetMs"]!, -lagMs - 5, -lagMs + 5);
    }

    [Fact]
    public void A_file_without_presses_measures_nothing_and_a_bad_line_is_refused_with_its_number()
    {
        // Comment lines and blank lines are skipped, so this text parses to an empty list and not
        // to an error.
        var empty = CalibrationScreen.RunHeadless(CalibrationScreen.ParsePresses("# none\n\n"));
        Assert.Equal(0, (int)empty["presses"]!);
        // With nothing measured the proposal is null, not 0, because 0 would read as a measured
        // result of no correction.
        Assert.Null(empty["proposedOffsetMs"]);

        // Line numbers count from 1, and the valid first line does not hide the bad second one. A
        // comma is refused, not read as a decimal point.
        var e = Assert.Throws<FormatException>(() => CalibrationScreen.ParsePresses("1.6\n2,2\n"));
        Assert.Contains("Line 2", e.Message);
        // A negative time is refused even though it is a well-formed number.
        Assert.Throws<FormatException>(() => CalibrationScreen.ParsePresses("-1"));
    }

    [Fact]
    public void The_proposal_stays_within_the_offsets_range()
    {
        var c = new Calibration();
        // 240 ms late is counted, but a slider only reaches 300 either way; a lag past that is capped there too.
        for (int i = 0; i < 20; i++) c.Press(Calibration.BeatTime(i) - 0.24);
        // Each press comes 240 ms before its beat, so the mean is -240 and the proposal is +240.
        // That lies inside the range of 300 either way and comes back unclipped.
        Assert.Equal(240, c.Result().proposedOffsetMs);
    }
}

/// <summary>The calibration screen of the real scene: its beat on the song's path, presses at their own moments.</summary>
public class CalibrationScreenTests
{
    /// <summary>
    /// Reaches the screen as a player would, by way of the settings panel, its further settings and
    /// the calibrate button. A wanted offset is stored before the first panel opens. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    private static (GameplayFixture f, CalibrationScreen screen) Open(int offsetMs = 0)
    {
        var f = new GameplayFixture();
        if (offsetMs != 0) ComfortPrefs.SetOffset(offsetMs);
        f.bm.openSettingPanel();
        f.ButtonNamed(f.bm.Settings, "moreSettings").onClick.Invoke();
        f.Step();
        var comfort = f.bm.Settings.transform.parent!.Find("ComfortSettings")!.gameObject;
        f.ButtonNamed(comfort, "calibrate").onClick.Invoke();
        // The search includes inactive objects and Single demands exactly one, so a missing or
        // doubled screen fails here and a hidden one fails on the next line.
        var screen = f.bm.Settings.transform.parent!.gameObject.GetComponentsInChildren<CalibrationScreen>(true).Single();
        Assert.True(screen.isActiveAndEnabled);
        return (f, screen);
    }

    [Fact]
    public void The_beat_is_a_looping_music_source_whose_taps_fall_on_the_screens_beats_and_sound_from_half_a_beat_before_the_first()
    {
        var (f, screen) = Open();
        using var _ = f;
        var beat = screen.beat!;
        // Being marked as music and looping matters: a single pass lasts ten beats, or 6 seconds,
        // which is shorter than the twenty presses a calibration takes.
        Assert.Equal(("beat", true, true), (beat.clip!.name, beat.isMusic, beat.loop));
        // 60 / 100 BPM apart, the first at the clip's start.
        Assert.Equal(10 * Calibration.BeatSeconds, beat.clip.length, 3);
        // At 60 frames a second, 400 frames last about 6.7 seconds. That is longer than the 6
        // second clip, so the loop's seam is crossed and checked too.
        for (int frame = 0; frame < 400; frame++)
        {
            f.Step();
            Assert.True(beat.isPlaying);
            // The clip's own beat position is the screen's: a tap is due where the clip is at a whole beat.
            double behind = (screen.clock - Calibration.FirstBeatSeconds) - beat.timeExact;
            // Taking away the nearest whole number of beats leaves just the phase error, so
            // neither the lead-in nor a wrap of ten beats counts. A gap of 1.23 s is 2.05 beats,
            // which leaves 0.05 beats, or 30 ms.
            double off = behind / Calibration.BeatSeconds - Math.Round(behind / Calibration.BeatSeconds);
            Assert.True(Math.Abs(off * Calibration.BeatSeconds) < 1e-4, $"frame {frame}: {off * Calibration.BeatSeconds * 1000:0.000} ms off");
            // The source plays from the beginning and is merely silent until 0.3 s before the
            // first beat. Raising the volume instead of starting the clip keeps its position in
            // step with the screen's clock.
            Assert.Equal(screen.clock >= Calibration.FirstBeatSeconds - Calibration.BeatSeconds / 2 ? 1f : 0f, beat.volume);
        }
        // Hiding the screen must stop the sound at once, with no frame stepped in between.
        f.bm.Settings.transform.parent!.Find("Calibration")!.gameObject.SetActive(false);
        Assert.False(beat.isPlaying);
    }

    /// <summary>
    /// The offer is the current offset minus the mean lag: 0 - 37 gives -37, and 40 - (-25) gives
    /// 65.
    /// </summary>
    [Theory]
    [InlineData(37, 0, -37)]
    [InlineData(-25, 40, 65)]
    public void Keys_and_pad_presses_between_frames_count_at_their_own_moments_and_the_offer_moves_the_current_offset(int lagMs, int offsetMs, int offered)
    {
        var (f, screen) = Open(offsetMs);
        using var _ = f;
        // The real time at which the screen's clock stood at zero. Adding a beat time to it gives
        // the moment to stamp on an input event.
        double opened = Time.unscaledTimeAsDouble - screen.clock;
        var pad = screen.gameObject.GetComponentsInChildren<PressPad>(true).Single();
        var padRect = GameplayFixture.OnScreen(pad.gameObject);
        var padPoint = new System.Numerics.Vector2(padRect.x + padRect.width / 2, padRect.y + padRect.height / 2);
        for (int i = 0; i < Calibration.WantedPresses; i++)
        {
            double at = opened + Calibration.BeatTime(i) + lagMs / 1000.0;
            // Stops one frame short of the press, so that the press falls inside the next frame
            // and carries its own time stamp. Counting it at the frame's time instead could be
            // wrong by up to about 17 ms, far beyond the 0.2 ms allowed below.
            Assert.True(f.StepUntil(() => Time.unscaledTimeAsDouble + f.host.frameSeconds >= at, 5));
            // Keys and pad take turns, so a delay in just one of the two input paths would show up
            // in the spread.
            if (i % 2 == 0) f.host.backend.KeyDown(KeyCode.Space, at);
            else f.host.backend.MouseDown(padPoint, at);
            f.Step();
            // Both inputs are released whichever was used, and a frame passes, so the next press
            // starts from a released state.
            f.host.backend.KeyUp(KeyCode.Space);
            f.host.backend.MouseUp();
            f.Step();
        }
        // The current offset is handed in because the screen measures lag alone; the offer has to
        // build on what is already set.
        var r = screen.calibration.Result(ComfortPrefs.currentOffsetMs);
        Assert.Equal((20, 0), (r.presses, r.ignored));
        Assert.Equal(lagMs, r.meanMs, 0.2);
        Assert.True(r.spreadMs < 0.2, $"spread {r.spreadMs}");
        Assert.Equal(offered, r.proposedOffsetMs);
        Assert.Contains(f.host.LogLines(), l => l.StartsWith("Calibration: 20 presses, mean " + lagMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
    }
}

/// <summary>
/// Checks the rule for the offer on made-up hits first, then that a finished run shows it on the
/// results screen.
/// </summary>
public class RunOffsetOfferTests
{
    /// <summary>
    /// Builds hits that share one lean, positive for late. The lean goes in twice, in seconds on
    /// top of 0.35 and directly in milliseconds, and the two must agree.
    /// </summary>
    private static List<HitTiming> Hits(int count, double leanMs, HitOutcome outcome = HitOutcome.Perfect) =>
        Enumerable.Range(0, count).Select(i => new HitTiming(i, (float)(0.35 + leanMs / 1000), outcome, (float)leanMs)).ToList();

    /// <summary>
    /// The offer is the current offset minus the lean, held to 300 either way: -280 - 90 would be
    /// -370 and becomes -300. Null means no offer. The cases place the limits between 20 and 60 ms
    /// of lean and between 5 and 12 presses.
    /// </summary>
    [Theory]
    [InlineData(12, 60, 0, -60)]     // late presses: the song moves earlier
    [InlineData(12, -80, 20, 100)]   // early presses on top of an offset already set
    [InlineData(12, 20, 0, null)]    // close enough to the centre
    [InlineData(5, 90, 0, null)]     // too few presses to judge
    [InlineData(12, 90, -280, -300)] // the range's end
    public void The_results_offer_an_offset_only_when_the_run_leans_clearly(int presses, double leanMs, int current, int? offered)
    {
        var hits = Hits(presses, leanMs);
        // Misses carry no timing and must be left out. Counted as zero, these four would pull a
        // lean of 60 down to 12 × 60 / 16 = 45 and change the offer.
        hits.AddRange(Hits(4, 0, HitOutcome.Missed).Select(h => h with { zoneTime = 5 }));
        Assert.Equal(offered, ButtonManager.RunOffsetProposal(hits, current));
    }

    [Fact]
    public void A_run_that_leans_late_ends_on_results_whose_offer_names_the_offset()
    {
        using var f = new GameplayFixture();
        f.OpenSong("Believer").StartRun();
        Assert.True(f.AutoPlay(60, () => f.gm.hitTimings.Count > 0));
        // Added once the run has judged its first row, so they join the list this run is filling.
        // Two hundred hits at 150 ms outweigh the run's own.
        f.gm.hitTimings.AddRange(Hits(200, 150));
        Assert.True(f.AutoPlay(120, () => f.bm.GameWin.activeSelf));

        var offer = f.ButtonNamed(f.bm.GameWin, "useRunOffset");
        Assert.True(offer.gameObject.activeInHierarchy);
        // The run's own hits dilute the mean, so the pattern takes any value from -100 to -199.
        // Fifty hits at zero, for instance, would give 200 × 150 / 250 = 120.
        Assert.Matches(@"^Use this run's average timing as your offset \(-1\d\d ms\)$", offer.GetComponentInChildren<Text>()!.text);
    }
}

/// <summary>
/// Looks at how stored settings change a real run, and at how keys and volumes survive a relaunch.
/// </summary>
public class ComfortRunTests
{
    // The song time the field shows when the first row is judged, and where the song sounds then.
    private static (float field, double heard) FirstRow(int? offsetMs)
    {
        // The offset is written before the scene loads, so the run has it from the start. Null
        // leaves the key unset, which tests the default.
        using var f = new GameplayFixture(beforeScene: () =>
        {
            if (offsetMs is { } ms) PlayerPrefs.SetInt(ComfortPrefs.OffsetKey, ms);
        });
        f.OpenSong("Believer").StartRun();
        Assert.True(f.AutoPlay(60, () => f.gm.hitTimings.Count > 0));
        return (f.gm.hitTimings[0].songTime, f.bm.music.heardTime);
    }

    [Fact]
    public void With_an_offset_of_100_ms_the_song_sounds_100_ms_later_against_the_same_field()
    {
        var plain = FirstRow(null);
        var later = FirstRow(100);
        Assert.Equal(plain.field, later.field, 0.02f);
        // A later song has played less when the same row is judged, hence plain minus later. The
        // tolerance of 17 ms is about one frame, since both values are read on frame boundaries.
        Assert.InRange(plain.heard - later.heard, 0.1 - 0.017, 0.1 + 0.017);
    }

    [Fact]
    public void A_practice_run_plays_at_its_speed_with_its_mark_and_keeps_no_score_star_or_mission()
    {
        using var f = new GameplayFixture(beforeScene: () =>
        {
            MissionRunTests.DrawRunMissions();
            PlayerPrefs.SetInt(ComfortPrefs.PracticeKey, 50);
        });
        // Waits for the missions to be ready before the song opens, so the check after the run
        // looks at missions that were there during it.
        Assert.True(f.StepUntil(() => MissionManager.instance.updte, 2));
        f.OpenSong("Believer");
        // Read after the song is opened, because opening it sets the track. The track is also the
        // PlayerPrefs key of the song's stars.
        string track = ButtonManager.track;
        // An earlier real run left a star and a poor best, which the practice run's results must not show as its own.
        PlayerPrefs.SetInt(track, 1);
        SaveData.instance.cloudProfile.learnHighScore[track] = -434;
        f.StartRun();
        f.StepSeconds(1);
        Assert.Equal(0.5f, Time.speed);
        Assert.True(ButtonManager.practiceRun);
        var mark = f.bm.gamePlay.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "practiceMark");
        Assert.Equal("Practice \u00b7 50 %", mark.text);
        // A second of real time (60 frames) moves the song half a second, and the field's clock with it.
        float song = f.bm.music.time, field = f.clock.startTime;
        f.Step(60);
        Assert.Equal(0.5f, f.bm.music.time - song, 0.02f);
        Assert.Equal(0.5f, f.clock.startTime - field, 0.02f);

        Assert.True(f.AutoPlay(200, () => f.bm.GameWin.activeSelf));
        Assert.True(f.bm.lastRunCompleted);
        Assert.True(GameManager.score > 0);
        // Practice speed must end with the run; left at 0.5 it would slow down whatever comes
        // next.
        Assert.Equal(1f, Time.speed);
        Assert.Equal(1, PlayerPrefs.GetInt(track));
        // The run scored above zero, so keeping its score would have replaced -434. Single also
        // shows that no entry was added under another track.
        Assert.Equal(-434, Assert.Single(SaveData.instance.cloudProfile.learnHighScore).Value);
        Assert.All(MissionManager.instance.dailyMissions, m => Assert.False(m.isCompleted));

        // The results: this run's points and timing, the practice mark where the stars stand, no stars, no best.
        var results = f.bm.GameWin.GetComponentsInChildren<Text>(includeInactive: true).GroupBy(t => t.gameObject.name).ToDictionary(g => g.Key, g => g.First());
        Assert.Equal(GameManager.score.ToString(System.Globalization.CultureInfo.InvariantCulture), results["yourScore"].text);
        Assert.True(results["practiceMark"].gameObject.activeInHierarchy);
        Assert.Equal("Practice \u00b7 50 % \u00b7 not kept", results["practiceMark"].text);
        Assert.False(f.bm.starRating.activeInHierarchy);
        // The texts were gathered with inactive ones included, so a hidden best score is found and
        // checked as hidden.
        Assert.False(results["highScore"].gameObject.activeInHierarchy || results["BestCaption"].gameObject.activeInHierarchy);
        Assert.StartsWith("Accuracy ", results["Accuracy"].text);
        Assert.StartsWith("Mean ", results["TimingStats"].text);
        Assert.DoesNotContain(f.Log(), l => l.Contains("check active"));
    }

    /// <summary>
    /// Each action has numbered slots, and a binding replaces one slot and leaves the order of the
    /// rest. TryBind returns false with a message when it refuses, and the bindings stay as they
    /// were.
    /// </summary>
    [Fact]
    public void Rebinding_one_key_of_a_lane_keeps_its_other_keys_refuses_a_taken_key_and_lasts_to_the_next_launch()
    {
        using var f = new GameplayFixture();
        Assert.False(KeyRebinding.TryBind(KeyAction.Left, 0, KeyCode.K, out string refused));
        Assert.Equal("K is already the key of Middle lane", refused);
        Assert.False(KeyRebinding.TryBind(KeyAction.Left, 0, KeyCode.J, out refused));
        Assert.Equal("J is already a key of Left lane", refused);
        // Escape is the default pause key, so it is already taken here; F11 is refused as well.
        Assert.False(KeyRebinding.TryBind(KeyAction.Start, 0, KeyCode.Escape, out _));
        Assert.False(KeyRebinding.TryBind(KeyAction.Start, 0, KeyCode.F11, out _));
        Assert.Equal([KeyCode.A, KeyCode.J, KeyCode.LeftArrow], LaneKeys.bindings.lanes[0]);

        Assert.True(KeyRebinding.TryBind(KeyAction.Left, 0, KeyCode.Q, out string done));
        Assert.Equal("Left lane: Q", done);
        Assert.Equal([KeyCode.Q, KeyCode.J, KeyCode.LeftArrow], LaneKeys.bindings.lanes[0]);
        Assert.True(KeyRebinding.TryBind(KeyAction.Right, 2, KeyCode.P, out _));
        Assert.Equal([KeyCode.D, KeyCode.L, KeyCode.P], LaneKeys.bindings.lanes[2]);
        // The old key is free now and can go to another action.
        Assert.True(KeyRebinding.TryBind(KeyAction.Pause, 0, KeyCode.A, out _));

        // The relaunch makes the bindings come from storage. Pause now holds A alone, without
        // Escape, so a stored key replaces the default of its slot.
        f.Relaunch();
        Assert.Equal([KeyCode.Q, KeyCode.J, KeyCode.LeftArrow], LaneKeys.bindings.lanes[0]);
        Assert.Equal([KeyCode.S, KeyCode.K, KeyCode.DownArrow], LaneKeys.bindings.lanes[1]);
        Assert.Equal([KeyCode.D, KeyCode.L, KeyCode.P], LaneKeys.bindings.lanes[2]);
        Assert.Equal([KeyCode.A], LaneKeys.bindings.pause);

        // A and Escape have to return to their first owners together, although A belonged to Pause
        // until now.
        KeyRebinding.ResetAll();
        Assert.Equal([KeyCode.A, KeyCode.J, KeyCode.LeftArrow], LaneKeys.bindings.lanes[0]);
        Assert.Equal([KeyCode.D, KeyCode.L, KeyCode.RightArrow], LaneKeys.bindings.lanes[2]);
        Assert.Equal([KeyCode.Escape], LaneKeys.bindings.pause);
    }

    /// <summary>
    /// The first slot's storage key has no number and the second slot's ends in 1. S and K leave
    /// the middle lane because stored keys beat defaults. Of the two actions that store S, the left
    /// lane keeps it and Pause ends up with no key.
    /// </summary>
    [Fact]
    public void A_stored_key_wins_over_the_default_another_action_had_and_a_key_stored_twice_by_hand_counts_once()
    {
        using var f = new GameplayFixture(beforeScene: () =>
        {
            // The middle lane's K given to the left lane's second slot; S stored for two actions.
            PlayerPrefs.SetString("KeyLeft1", "K");
            PlayerPrefs.SetString("KeyLeft", "S");
            PlayerPrefs.SetString("KeyPause", "S");
        });
        Assert.Equal([KeyCode.S, KeyCode.K, KeyCode.LeftArrow], LaneKeys.bindings.lanes[0]);
        Assert.Equal([KeyCode.DownArrow], LaneKeys.bindings.lanes[1]);
        // Current keeps the slot positions and shows lost keys as null, whereas the lane's list
        // above closes the gaps.
        Assert.Equal(new KeyCode?[] { null, null, KeyCode.DownArrow }, KeyRebinding.Current(KeyAction.Middle));
        Assert.Empty(LaneKeys.bindings.pause);
    }

    [Fact]
    public void Volumes_are_kept_in_steps_of_a_percent_and_reach_the_sound_at_once()
    {
        using var f = new GameplayFixture();
        ComfortPrefs.musicVolume = 40;
        // Values are percentages held to at most 100, so 250 reaches the sound as 1 and not 2.5.
        ComfortPrefs.effectsVolume = 250;
        var audio = f.host.engine.Audio;
        Assert.Equal(0.4f, audio.musicVolume, 3);
        Assert.Equal(1f, audio.effectsVolume);
        // What is heard is the setting times the source's own volume, so a fade in the music still
        // works under a lowered setting.
        Assert.Equal(0.4f * f.bm.music.volume, audio.VolumeOf(f.bm.music), 3);
        f.gm.tapSound!.mute = true;
        Assert.Equal(0f, audio.VolumeOf(f.gm.tapSound));
        f.Relaunch();
        Assert.Equal(40, ComfortPrefs.musicVolume);
        Assert.Equal(0.4f, f.host.engine.Audio.musicVolume, 3);
    }
}

public class ComfortPanelTests
{
    /// <summary>
    /// Follows the panel from its default captions through one key change and one toggle, each
    /// reached through the panel's own controls.
    /// </summary>
    [Fact]
    public void More_settings_opened_from_the_settings_panel_names_the_practice_speed_and_every_key_row()
    {
        using var f = new GameplayFixture();
        f.bm.openSettingPanel();
        f.ButtonNamed(f.bm.Settings, "moreSettings").onClick.Invoke();
        f.Step();
        var panel = f.bm.Settings.transform.parent!.Find("ComfortSettings")!.gameObject;
        Assert.True(panel.activeInHierarchy);
        // Looks the button up anew on each call, so a caption read after a change is the current
        // one.
        string Caption(string name) => f.ButtonNamed(panel, name).GetComponentInChildren<Text>()!.text;

        Assert.Equal("Practice: off (full speed)", Caption("practiceSpeed"));
        // Every key of every lane has its own button, named as the player reads it.
        Assert.Equal(["A", "J", "Left arrow"], Enumerable.Range(0, 3).Select(i => Caption("keyLeft" + i)));
        Assert.Equal(["S", "K", "Down arrow"], Enumerable.Range(0, 3).Select(i => Caption("keyMiddle" + i)));
        Assert.Equal(["D", "L", "Right arrow"], Enumerable.Range(0, 3).Select(i => Caption("keyRight" + i)));
        Assert.Equal(["Space", "Enter", "Keypad Enter"], Enumerable.Range(0, 3).Select(i => Caption("keyStart" + i)));
        Assert.Equal("Esc", Caption("keyPause0"));

        // A click puts the slot into waiting, and the next key pressed is bound to it. The other
        // two slots keep their keys.
        GameplayFixture.Click(f.ButtonNamed(panel, "keyLeft0"));
        Assert.Equal("press a key\u2026", Caption("keyLeft0"));
        f.host.KeyPress(KeyCode.Q);
        Assert.Equal(["Q", "J", "Left arrow"], Enumerable.Range(0, 3).Select(i => Caption("keyLeft" + i)));
        Assert.Equal("Left lane: Q", panel.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "keyMessage").text);

        // The milliseconds beside the judgement word: off at first, kept once switched on.
        var ms = panel.GetComponentsInChildren<Toggle>().Single(t => t.gameObject.name == "timingMsToggle");
        Assert.False(ms.isOn);
        ms.isOn = true;
        // Switching the toggle updates both the stored value and the running game's flag, with no
        // frame or relaunch needed.
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.TimingMsPrefsKey));
        Assert.True(GameManager.timingInMs);
    }
}
