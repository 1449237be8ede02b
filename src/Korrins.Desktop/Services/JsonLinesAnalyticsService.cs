using System.Text;
using System.Text.Json;
using Korrins.Game.Services;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Services;

/// <summary>
/// The desktop's analytics: every event becomes one JSON line in "analytics.jsonl" in the data folder,
/// <c>{"time": local time with offset, "name": …, "parameters": {…}}</c>. Events wait in memory and a background
/// task writes them out when the game saves (<see cref="Flush"/>), when many are waiting, and at shutdown, so a
/// frame never waits on the disk. When the file would pass 1 MiB it moves to "analytics.1.jsonl" (replacing the
/// older one) and a new file begins.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAttributionAnalyticsService, IRuntimeAnalyticsService, IBufferedAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Waiting events beyond this are written without waiting for a save.</summary>
    public const int FlushAfterEvents = 200;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _path;
    private readonly string _rotatedPath;
    private readonly TimeProvider _timeProvider;
    private readonly object _gate = new();
    private readonly List<string> _waiting = [];
    private Task _writing = Task.CompletedTask;
    private bool _initialized;

    public JsonLinesAnalyticsService(string dataFolder, TimeProvider timeProvider)
    {
        _path = Path.Combine(dataFolder, FileName);
        _rotatedPath = Path.Combine(dataFolder, RotatedFileName);
        _timeProvider = timeProvider;
    }

    public string FilePath => _path;

    public void SetDeveloperKey(string developerKey)
    {
        // The key identifies the game to a remote service; the desktop writes locally and keeps no key.
    }

    public void SetDebugMode(bool isDebug)
    {
    }

    public void SetApplicationIdentifier(string applicationIdentifier)
    {
    }

    public void StartService(string developerKey, string callbackReceiverName) => _initialized = true;

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        if (!_initialized)
        {
            throw new InvalidOperationException("The analytics service was not initialised");
        }

        Add(eventName, eventValues);
    }

    /// <summary>The exchange window's store-opened event, in the same file.</summary>
    public void StoreOpened(StoreType storeType) =>
        Add("store_opened", new Dictionary<string, string> { ["store_type"] = storeType == StoreType.Soft ? "soft" : "premium" });

    public void Flush() => FlushAsync();

    /// <summary>Starts writing everything waiting; the task ends when it is on disk.</summary>
    public Task FlushAsync()
    {
        lock (_gate)
        {
            if (_waiting.Count == 0)
            {
                return _writing;
            }

            var batch = string.Concat(_waiting);
            _waiting.Clear();
            _writing = _writing.ContinueWith(_ => Write(batch), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return _writing;
        }
    }

    public void Dispose() => FlushAsync().Wait(TimeSpan.FromSeconds(5));

    private void Add(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        var line = FormatLine(_timeProvider.GetLocalNow(), name, parameters);
        bool flush;
        lock (_gate)
        {
            _waiting.Add(line);
            flush = _waiting.Count >= FlushAfterEvents;
        }

        if (flush)
        {
            Flush();
        }
    }

    internal static string FormatLine(DateTimeOffset localTime, string name, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", localTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters ?? new Dictionary<string, string>())
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Utf8.GetString(buffer.ToArray()) + "\n";
    }

    private void Write(string batch)
    {
        try
        {
            var bytes = Utf8.GetBytes(batch);
            var existing = File.Exists(_path) ? new FileInfo(_path).Length : 0;
            if (existing > 0 && existing + bytes.Length > MaxFileBytes)
            {
                File.Move(_path, _rotatedPath, overwrite: true);
            }

            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game: the events of this batch are lost.
            Log.Warning("Cannot write analytics to " + _path + ": " + e.Message);
        }
    }
}
