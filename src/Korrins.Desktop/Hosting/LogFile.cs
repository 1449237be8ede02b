using System.Globalization;
using System.Text;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// Every log line of a run, time-stamped, in "logs/korrins-YYYYMMDD-HHMMSS.log" under the data folder. Only the
/// last few runs are kept. Lines are buffered and written at most once a second (and at every error), so a frame
/// never waits on the disk. A folder that cannot be written only costs the file, never the game.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const int RunsKept = 5;
    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly StreamWriter _writer;
    private readonly TimeProvider _time;
    private readonly IDisposable _listener;
    private readonly object _gate = new();
    private DateTimeOffset _lastFlush;

    private LogFile(string path, StreamWriter writer, TimeProvider time)
    {
        Path = path;
        _writer = writer;
        _time = time;
        _lastFlush = time.GetLocalNow();
        _listener = Log.AddListener(Write);
    }

    public string Path { get; }

    /// <returns>Null (and a reason) when the folder cannot hold a log.</returns>
    public static LogFile? Open(string dataFolder, TimeProvider time, out string? problem) =>
        OpenIn(System.IO.Path.Combine(dataFolder, FolderName), time, out problem);

    /// <summary>As <see cref="Open"/>, with the logs straight in <paramref name="logsFolder"/>.</summary>
    public static LogFile? OpenIn(string logsFolder, TimeProvider time, out string? problem)
    {
        problem = null;
        try
        {
            var folder = Directory.CreateDirectory(logsFolder).FullName;
            var now = time.GetLocalNow();
            var path = System.IO.Path.Combine(folder, "korrins-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".log");
            for (var n = 2; File.Exists(path); n++)
            {
                path = System.IO.Path.Combine(folder, "korrins-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n + ".log");
            }

            var writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            RemoveOldRuns(folder, path);
            return new LogFile(path, writer, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes what is buffered if a second has passed since the last write.</summary>
    public void FlushIfDue()
    {
        if (_time.GetLocalNow() - _lastFlush >= FlushInterval)
        {
            Flush();
        }
    }

    /// <summary>Over a stream of the caller's (a full device, in a test).</summary>
    internal static LogFile Over(Stream stream, TimeProvider time) =>
        new("(stream)", new StreamWriter(stream, new UTF8Encoding(false)), time);

    /// <summary>Never throws: on the way out, lines that cannot be written (a full disk) are dropped.</summary>
    public void Dispose()
    {
        _listener.Dispose();
        Flush();
        lock (_gate)
        {
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // The file handle is closed all the same; what it still held is lost.
            }
        }
    }

    private void Write(LogEntry entry)
    {
        lock (_gate)
        {
            try
            {
                _writer.Write(_time.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
                _writer.Write(" [");
                _writer.Write(entry.Level);
                _writer.Write("] ");
                _writer.WriteLine(entry.Message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                return;
            }
        }

        if (entry.Level == LogLevel.Error)
        {
            Flush();
        }
    }

    private void Flush()
    {
        lock (_gate)
        {
            try
            {
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }

            _lastFlush = _time.GetLocalNow();
        }
    }

    /// <summary>The newest runs stay (this one among them); older logs go.</summary>
    private static void RemoveOldRuns(string folder, string current)
    {
        var old = Directory.GetFiles(folder, "korrins-*.log")
            .Where(f => f != current)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .Skip(RunsKept - 1);
        foreach (var file in old)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
