using Korrins.Game.Services;
using Korrins.Runtime.Scenes;
using Tmds.DBus.Protocol;

namespace Korrins.Desktop.Services;

/// <summary>
/// Keeps the screen awake while the game's window has the focus, through the desktop's screen saver on the session
/// bus (org.freedesktop.ScreenSaver Inhibit/UnInhibit); losing the focus or quitting lets the screen sleep again.
/// Without a bus or a screen saver service it says so once. Bus calls go out in order on a background task.
/// </summary>
public sealed class ScreenSaverInhibitor : IScreenSleepControl, IDisposable
{
    public const string BusName = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string Interface = "org.freedesktop.ScreenSaver";

    private readonly BusCallQueue _calls;
    private readonly Func<bool> _isFocused;
    private bool _wanted;
    private bool _inhibited;
    private uint _cookie;

    /// <param name="isFocused">Whether the window has the focus now (read on the main thread).</param>
    public ScreenSaverInhibitor(SessionBus bus, Func<bool> isFocused)
    {
        _calls = new BusCallQueue(bus,
            problem => "Keeping the screen awake is not available (" + problem + ")",
            e => "Keeping the screen awake is not available (no screen saver service on the session bus: " + e.ErrorName + ")",
            "The screen saver call failed: ");
        _isFocused = isFocused;
    }

    /// <summary>True while the screen saver is held off (the call may still be on its way).</summary>
    public bool Inhibited => _inhibited;

    public void SetNeverSleep()
    {
        _wanted = true;
        OnFocusChanged(_isFocused());
    }

    /// <summary>The window gained or lost the focus (or was minimised).</summary>
    public void OnFocusChanged(bool focused)
    {
        var inhibit = _wanted && focused;
        if (inhibit == _inhibited)
        {
            return;
        }

        _inhibited = inhibit;
        _calls.Enqueue(inhibit ? InhibitAsync : UnInhibitAsync);
    }

    public Task WhenIdle() => _calls.WhenIdle();

    public void Dispose()
    {
        OnFocusChanged(false);
        WhenIdle().Wait(TimeSpan.FromSeconds(1));
    }

    /// <summary>A scene component that passes the window's focus and minimising on to the inhibitor.</summary>
    public Component CreateFocusWatcher() => new FocusWatcher(this);

    private async Task InhibitAsync(DBusConnection connection)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(BusName, ObjectPath, Interface, "Inhibit", "ss", MessageFlags.None);
            writer.WriteString("Korrins");
            writer.WriteString("Playing");
            message = writer.CreateMessage();
        }

        _cookie = await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    private async Task UnInhibitAsync(DBusConnection connection)
    {
        if (_cookie == 0)
        {
            return;
        }

        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(BusName, ObjectPath, Interface, "UnInhibit", "u", MessageFlags.None);
            writer.WriteUInt32(_cookie);
            message = writer.CreateMessage();
        }

        _cookie = 0;
        await connection.CallMethodAsync(message).ConfigureAwait(false);
    }

    private sealed class FocusWatcher(ScreenSaverInhibitor inhibitor) : Component
    {
        protected override void OnApplicationFocus(bool focused) => inhibitor.OnFocusChanged(focused);

        protected override void OnApplicationPause(bool paused) => inhibitor.OnFocusChanged(!paused && inhibitor._isFocused());
    }
}
