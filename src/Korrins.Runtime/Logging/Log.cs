namespace Korrins.Runtime.Logging;

/// <summary>Severity of a logged message.</summary>
public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One message of the log stream.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log stream. Many messages are part of the game's behaviour (tests assert them), so the stream is
/// static and callable from anywhere, including value-like types such as BigInt that cannot take an injected logger.
/// Listeners added with <see cref="AddListener"/> see every message of the process (the desktop host prints them).
/// <see cref="LogCapture"/> collects the messages of one logical flow only, so xunit classes running in parallel
/// never see each other's messages.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] _listeners = [];

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        LogCapture.Deliver(entry);
        foreach (var listener in Volatile.Read(ref _listeners))
        {
            listener(entry);
        }
    }

    /// <summary>Adds a process-wide listener; dispose the result to remove it.</summary>
    public static IDisposable AddListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            _listeners = [.. _listeners, listener];
        }

        return new Unsubscriber(listener);
    }

    private sealed class Unsubscriber(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                _listeners = [.. _listeners.Where(l => l != listener)];
            }
        }
    }
}

/// <summary>
/// Collects the messages logged in the current logical flow (the thread and the async calls it starts) while
/// the scope is open. Scopes nest: an inner scope sees its messages and so does every outer one.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();

    private readonly LogCapture? _outer;
    private readonly List<LogEntry> _entries = [];
    private bool _disposed;

    private LogCapture()
    {
        _outer = Current.Value;
        Current.Value = this;
    }

    public static LogCapture Begin() => new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Contains(new LogEntry(level, message));

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    internal static void Deliver(LogEntry entry)
    {
        for (var scope = Current.Value; scope != null; scope = scope._outer)
        {
            if (scope._disposed)
            {
                continue;
            }

            lock (scope._entries)
            {
                scope._entries.Add(entry);
            }
        }
    }

    public void Dispose()
    {
        _disposed = true;
        if (Current.Value == this)
        {
            Current.Value = _outer;
        }
    }
}
