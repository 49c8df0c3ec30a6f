/*
 * Runs the notify command inside the test process, first against a private session bus with a
 * notification service, then with no bus address, and expects exit status 0 and 1 in turn.
 */
using Melodune.Commands;

namespace Melodune.Game.Tests.Ads;

[Collection(ProcessEnvironment.Name)]
public class NotifyCommandTests
{
    [Fact]
    public async Task The_notify_command_a_reminder_timer_runs_shows_one_notification_on_the_session_bus()
    {
        using var bus = PrivateSessionBus.Start();
        await bus.StartNotificationServiceAsync();
        // The variable belongs to the whole process, so the finally block puts the old value back
        // even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus.address);
        try
        {
            int status = await NotifyCommand.Create().Parse(["--title", "Melodune", "--text", "Ready for the lyrics challenge?"]).InvokeAsync();
            Assert.Equal(0, status);
            Assert.Equal([new PrivateSessionBus.Shown("Melodune", "Melodune", "Ready for the lyrics challenge?", -1)], bus.notifications.shown);

            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
            Assert.Equal(1, await NotifyCommand.Create().Parse(["--title", "Melodune", "--text", "x"]).InvokeAsync());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", saved);
        }
    }
}
