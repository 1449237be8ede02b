using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Debugging;

/// <summary>The latest log messages on screen, oldest first; a message repeated at once is shown once.</summary>
internal sealed class DebugUiLogger : Component
{
    private readonly Queue<StringMessage> _messages = new();
    private string? _lastMessage;
    private IDisposable? _listener;

    public int MessagesBacklogSize { get; set; } = 10;

    public Text? TextField { get; set; }

    public IEnumerable<string> Messages => _messages.Select(m => m.Message);

    protected override void OnEnable()
    {
        // The label belongs to the main thread; messages logged by other threads are not shown.
        var thread = Environment.CurrentManagedThreadId;
        _listener = Log.AddListener(entry =>
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                HandleLog(entry.Message, "", entry.Level);
            }
        });
    }

    protected override void OnDisable()
    {
        _listener?.Dispose();
        _listener = null;
    }

    private void HandleLog(string logString, string stackTrace, LogLevel type) =>
        LogMessageToShowOnScreen(TypeName(type) + ": " + logString);

    private static string TypeName(LogLevel level) => level switch
    {
        LogLevel.Error => "Error",
        LogLevel.Warning => "Warning",
        _ => "Log",
    };

    public void LogMessageToShowOnScreen(string message)
    {
        if (message == _lastMessage)
        {
            return;
        }

        _messages.Enqueue(new StringMessage(message));
        _lastMessage = message;
        while (_messages.Count > Math.Max(0, MessagesBacklogSize))
        {
            _messages.Dequeue();
        }

        if (TextField == null)
        {
            // Logging from inside the log listener would come straight back here: the guard above stops the echo.
            Log.Error("TextField is null. Can't show log.");
            return;
        }

        var text = new System.Text.StringBuilder();
        foreach (var m in _messages)
        {
            text.Append(m.Message).Append('\n');
        }

        TextField.Value = text.ToString();
    }

    public sealed record StringMessage(string Message);
}
