/*
 * Builds the command that opens the session bus, sends one notification and reports the outcome as
 * an exit status: 0 when sent, 1 with a line on standard error otherwise.
 */
using System.CommandLine;
using Melodune.Platform;

namespace Melodune.Commands;

/// <summary>notify: shows one reminder through the desktop's notification service (what a reminder timer runs after the game has quit).</summary>
public static class NotifyCommand
{
    public static Command Create()
    {
        var title = new Option<string>("--title") { Description = "Title of the notification", Required = true };
        var text = new Option<string>("--text") { Description = "Text of the notification", Required = true };
        var command = new Command("notify", "Show one notification on the desktop");
        command.Options.Add(title);
        command.Options.Add(text);
        command.SetAction(async (r, cancel) =>
        {
            // Without a bus address there is nothing to connect to, so this is reported before any
            // connection is tried.
            if (FreedesktopNotifier.SessionBusAddress is not { } bus)
            {
                Console.Error.WriteLine("No session bus: the notification is not shown");
                return 1;
            }
            try
            {
                // The connection is disposed when the block ends, after the awaited send has
                // finished or failed.
                using var notifier = await FreedesktopNotifier.ConnectAsync(bus);
                await notifier.NotifyAsync("Melodune", r.GetValue(title)!, r.GetValue(text)!);
                return 0;
            }
            catch (Exception e)
            {
                // A failed connection and a failed send both end here.
                Console.Error.WriteLine("The notification is not shown: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
