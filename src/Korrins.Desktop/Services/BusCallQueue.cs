using Korrins.Runtime.Logging;
using Tmds.DBus.Protocol;

namespace Korrins.Desktop.Services;

/// <summary>
/// A desktop service's calls on the session bus, made one after another on a background task in the order they
/// were asked for. Without a bus, or when the service's own test of a bus error says the service is missing, it
/// says so once; any other failure is a warning and the next call goes ahead.
/// </summary>
/// <param name="unavailable">The line for a missing bus, given why it is missing.</param>
/// <param name="unavailableOnError">The line for a bus error that means the service is missing; null for other errors.</param>
/// <param name="failurePrefix">The start of the warning for any other failure (the error's message follows).</param>
internal sealed class BusCallQueue(SessionBus bus, Func<string?, string> unavailable, Func<DBusErrorReplyException, string?> unavailableOnError, string failurePrefix)
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private int _unavailableReported;

    public void Enqueue(Func<DBusConnection, Task> work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(async _ =>
            {
                var connection = await bus.ConnectAsync().ConfigureAwait(false);
                if (connection == null)
                {
                    ReportUnavailable(unavailable(bus.Problem));
                    return;
                }

                try
                {
                    await work(connection).ConfigureAwait(false);
                }
                catch (DBusErrorReplyException e) when (unavailableOnError(e) != null)
                {
                    ReportUnavailable(unavailableOnError(e)!);
                }
                catch (Exception e)
                {
                    Log.Warning(failurePrefix + e.Message);
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Completes when every call asked for so far has been made.</summary>
    public Task WhenIdle()
    {
        lock (_gate)
        {
            return _tail;
        }
    }

    private void ReportUnavailable(string message)
    {
        if (Interlocked.Exchange(ref _unavailableReported, 1) == 0)
        {
            Log.Info(message);
        }
    }
}
