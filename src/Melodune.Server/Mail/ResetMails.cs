using System.Threading.Channels;
using Melodune.Server.Accounts;

namespace Melodune.Server.Mail;

/// <summary>
/// Reset mails go out here, off the request path: a reset request answers after the same work whether or not an
/// account has the address, so its time tells nothing. One address gets at most one mail in
/// <see cref="MailLinks.VerifyResendAfter"/> while its last link is unused, whichever client asks.
/// </summary>
public sealed class ResetMails(AccountStore accounts, MailLinks links, MailTokenStore tokens, ILogger<ResetMails> logger) : BackgroundService
{
    // requests beyond this many waiting are dropped: the limit per client address keeps honest use far below it
    private const int MaxWaiting = 10_000;

    private readonly Channel<string> _waiting = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxWaiting) { SingleReader = true });
    private readonly Lock _lock = new();
    private int _pending;
    private TaskCompletionSource _idle = Idle();

    /// <summary>Asks for a reset mail to <paramref name="email"/>, a checked and normalised address.</summary>
    public void Request(string email)
    {
        lock (_lock)
        {
            if (_pending++ == 0)
                _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        if (!_waiting.Writer.TryWrite(email))
        {
            logger.LogWarning("A reset request was dropped: {Count} are waiting", MaxWaiting);
            Done();
        }
    }

    /// <summary>Completes once every mail asked for so far has been dealt with.</summary>
    public Task IdleAsync()
    {
        lock (_lock)
            return _idle.Task;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await foreach (var email in _waiting.Reader.ReadAllAsync(stoppingToken))
        {
            try
            {
                if (await accounts.FindByEmailAsync(email) is { } user
                    && !await tokens.SentRecentlyAsync(user.Id, MailTokenStore.Reset, MailLinks.ResetLifetime, MailLinks.VerifyResendAfter))
                    await links.SendResetAsync(user, stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException || !stoppingToken.IsCancellationRequested)
            {
                logger.LogError("A reset mail could not be sent: {Error}", e.Message);
            }
            finally
            {
                Done();
            }
        }
    }

    private void Done()
    {
        lock (_lock)
        {
            if (--_pending == 0)
                _idle.TrySetResult();
        }
    }

    private static TaskCompletionSource Idle()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }
}
