using System.Runtime.InteropServices;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// SIGTERM (log-out, shutdown, kill), SIGINT (Ctrl+C in the terminal) and SIGHUP (the terminal closed) end the game
/// the way closing its window does: the default termination is cancelled and the frame loop is asked to quit, so
/// the quit settles and saves before the process exits with 0. A second signal while that runs is cancelled too:
/// the save is never cut short.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private QuitSignals()
    {
    }

    /// <summary>The first quit signal received, if any.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var s && s != 0 ? (PosixSignal)s : null;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still quit normally.
            }
        }

        return signals;
    }

    /// <summary>The signal's name as a log line says it.</summary>
    public static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.CompareExchange(ref _received, (int)context.Signal, 0);
    }
}
