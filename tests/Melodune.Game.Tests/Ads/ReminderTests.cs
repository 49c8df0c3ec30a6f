/*
 * Follows the three reminders through their life: scheduled when the game loses focus, cancelled
 * when it returns, shown over the session bus when due, and handed to a scheduler outside the game
 * when it closes. The tests move a manual wall clock by hours or days and then step frames, since
 * the game acts on the new time only as it runs. Private buses keep the notifications off the real
 * desktop, and the last test checks only the arguments of a timer.
 */
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Ads;

[Collection(ProcessEnvironment.Name)]
public class ReminderTests
{
    /// <summary>
    /// With a null bus the setting is left as it is, so the test without a bus clears the
    /// environment variable as well.
    /// </summary>
    private static GameplayFixture Scene(string? bus) => new(beforeScene: () =>
    {
        if (bus is not null) RunState.Current.ads.settings.notificationBus = bus;
    });

    /// <summary>
    /// The service and the clock are looked up through the current engine at each use, so a fixture
    /// has to be running before either is read.
    /// </summary>
    private static DesktopNotifications Service => DesktopNotifications.For(Engine.Current);
    private static ManualWallClock Clock => (ManualWallClock)Engine.Current.WallClock;

    private static void Focus(GameplayFixture f, bool focused)
    {
        f.host.engine.App.ReportFocus(focused);
        f.Step();
    }

    [Fact]
    public void Losing_focus_schedules_the_three_reminders_and_regaining_it_cancels_them()
    {
        using var bus = PrivateSessionBus.Start();
        using var f = Scene(bus.address);
        // Read before focus goes: the due times are compared as exact differences from this
        // moment, which works because stepping a frame does not move the manual clock.
        var lost = Clock.UtcNow;
        Focus(f, false);
        var pending = Service.pending.OrderBy(p => p.text).ToList();
        Assert.Equal(3, pending.Count);
        Assert.All(pending, p => Assert.Equal("Melodune", p.title));
        Assert.All(pending, p => Assert.Equal("", p.customData));
        var byText = Service.pending.ToDictionary(p => p.text, p => p.dueUtc - lost);
        Assert.Equal(TimeSpan.FromHours(24), byText["Ready for the lyrics challenge?"]);
        Assert.Equal(TimeSpan.FromHours(72), byText["Beat the high score for your favourite song\u2026"]);
        Assert.Equal(TimeSpan.FromHours(7), byText["Rockstar or Legend, which will you choose?"]);

        Focus(f, true);
        Assert.Empty(Service.pending);
        // Four days is past the latest reminder, at 72 hours, so one that had escaped the
        // cancelling would be delivered here.
        Clock.Advance(TimeSpan.FromDays(4));
        f.StepSeconds(1);
        Assert.Empty(Service.delivered);
    }

    [Fact]
    public async Task A_reminder_that_falls_due_is_shown_once_through_the_desktop_service()
    {
        using var bus = PrivateSessionBus.Start();
        await bus.StartNotificationServiceAsync();
        using var f = Scene(bus.address);
        Focus(f, false);
        // Eight hours lies between the first reminder at 7 and the second at 24, so exactly one
        // falls due.
        Clock.Advance(TimeSpan.FromHours(8));
        Assert.True(f.StepUntil(() => Service.delivered.Count > 0, 30));
        // The service answers on its own time, not the game's: wait for its answer, then let a frame log it.
        await Service.showing.WaitAsync(TimeSpan.FromSeconds(30));
        f.StepSeconds(2);
        Assert.Contains(f.Log(), l => l.StartsWith("Reminder shown", StringComparison.Ordinal));
        var shown = Assert.Single(bus.notifications.shown);
        Assert.Equal(new PrivateSessionBus.Shown("Melodune", "Melodune", "Rockstar or Legend, which will you choose?", -1), shown);

        // Back after eight hours: the other two never come.
        Focus(f, true);
        Clock.Advance(TimeSpan.FromDays(4));
        f.StepSeconds(2);
        Assert.Single(bus.notifications.shown);
    }

    [Fact]
    public void Without_a_session_bus_one_line_is_logged_and_the_game_goes_on()
    {
        // The address is shared by the whole process; it is saved here and restored in the finally
        // block whatever the test's outcome.
        var saved = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        try
        {
            using var f = Scene(bus: null);
            Focus(f, false);
            Clock.Advance(TimeSpan.FromDays(4));
            f.StepSeconds(1);
            // Reminders count as delivered once they fall due, even with no bus to show them. All
            // three do so here, yet the log carries a single line about it and no error.
            Assert.Equal(3, Service.delivered.Count);
            Assert.Single(f.Log(), l => l.StartsWith("Reminders are not shown on this desktop", StringComparison.Ordinal));
            Assert.Empty(f.Log(LogLevel.Error));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", saved);
        }
    }

    /// <summary>
    /// Keeps the calls in lists and counters instead of starting timers, so a test can read what
    /// the game asked for and in which order.
    /// </summary>
    private sealed class RecordingScheduler : IAfterQuitScheduler
    {
        public readonly List<(int slot, string text, DateTime dueUtc)> scheduled = new();
        public int cancels;
        public bool isAvailable => true;
        public string? Schedule(int slot, string title, string text, DateTime dueUtc)
        {
            scheduled.Add((slot, text, dueUtc));
            return null;
        }
        public void CancelAll() => cancels++;
    }

    [Fact]
    public void Closing_the_game_in_front_hands_the_three_reminders_to_the_desktop_scheduler()
    {
        var scheduler = new RecordingScheduler();
        // The scheduler goes in before the scene loads, because the start already calls CancelAll
        // once. There is no using here: disposing the fixture is the act under test, and the list
        // is checked after it.
        var f = new GameplayFixture(beforeScene: () => DesktopNotifications.For(Engine.Current).afterQuit = scheduler);
        var quit = Clock.UtcNow;
        try
        {
            Assert.Equal(1, scheduler.cancels);
            f.StepSeconds(1);
        }
        finally
        {
            f.Dispose();
        }
        // Slots are numbered by due time, 1 for the 7 hour reminder up to 3 for the 72 hour one,
        // and the times count from the moment of closing.
        Assert.Equal([(1, "Rockstar or Legend, which will you choose?", quit.AddHours(7)),
            (2, "Ready for the lyrics challenge?", quit.AddHours(24)),
            (3, "Beat the high score for your favourite song\u2026", quit.AddHours(72))], scheduler.scheduled);
    }

    [Fact]
    public void After_quit_each_reminder_is_one_wall_clock_user_timer_of_its_data_folder_running_the_games_own_notify_command()
    {
        var scheduler = new SystemdUserScheduler(["/opt/melodune/Melodune", "notify"], "/home/ana/.local/share/Melodune");
        string tag = scheduler.folderTag;
        Assert.Matches("^[0-9a-f]{12}$", tag);
        // A sub-second due time is kept to the next whole second, on the calendar clock, in UTC.
        var due = new DateTime(2027, 1, 5, 21, 30, 0, DateTimeKind.Utc).AddMilliseconds(200);
        // The slot ends the unit name, so the reminders of one folder do not collide. 21:30:00.200
        // becomes 21:30:01: rounding up keeps the timer from firing early. What follows the bare
        // "--" is the command to run, so --title and --text reach the game and not the timer tool.
        var args = scheduler.ScheduleArguments(3, "Melodune", "Rockstar or Legend, which will you choose?", due);
        Assert.Equal(["--user", "--collect", $"--unit=melodune-reminder-{tag}-3", "--on-calendar=2027-01-05 21:30:01 UTC",
            "--timer-property=AccuracySec=1s", "--description=Melodune reminder", "--", "/opt/melodune/Melodune", "notify",
            "--title", "Melodune", "--text", "Rockstar or Legend, which will you choose?"], args);

        // Two copies of the game (two data folders) have units of their own; the same folder, however written, the same.
        Assert.NotEqual(tag, new SystemdUserScheduler(["x"], "/home/ana/melodune-second").folderTag);
        // The command differs from the first scheduler's and the tag is still equal, so the tag
        // rests on the folder alone, with a trailing slash or a "." segment resolved first.
        Assert.Equal(tag, new SystemdUserScheduler(["x"], "/home/ana/.local/share/Melodune/").folderTag);
        Assert.Equal(tag, new SystemdUserScheduler(["x"], "/home/ana/.local/share/./Melodune").folderTag);
    }
}
