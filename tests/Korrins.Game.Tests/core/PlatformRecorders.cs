using Korrins.Game.Debugging;
using Korrins.Game.Notifications;
using Korrins.Game.Services;

namespace Korrins.Game.Tests.Core;

/// <summary>A device notification service in memory: it keeps what is scheduled and shown, and lets a test deliver.</summary>
public sealed class RecordingNotificationService : ILocalNotificationService
{
    /// <summary>
    /// Raised before use, so the first generated id is 101. Sends with an id chosen by the caller
    /// do not move it.
    /// </summary>
    private int _nextId = 100;

    public event Action<LocalNotificationRecord, int, string>? NotificationArrived;

    public List<LocalNotificationChannel> Channels { get; } = [];

    /// <summary>Scheduled notifications by id, with their channel.</summary>
    public Dictionary<int, (LocalNotificationRecord Notification, string Channel)> Scheduled { get; } = [];

    public List<int> Displayed { get; } = [];

    /// <summary>
    /// The order of sends, cancels and dismissals as text, such as "send 101" and then "cancel
    /// 101". Registering a channel and delivering add nothing here.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void RegisterChannel(LocalNotificationChannel channel) => Channels.Add(channel);

    public int SendNotification(LocalNotificationRecord notification, string channelId)
    {
        var id = ++_nextId;
        Scheduled[id] = (Copy(notification), channelId);
        Calls.Add("send " + id);
        return id;
    }

    /// <summary>
    /// An id that is already scheduled has its entry replaced, so Scheduled holds one entry for it
    /// while Calls shows both sends.
    /// </summary>
    public void SendNotification(LocalNotificationRecord notification, string channelId, int id)
    {
        Scheduled[id] = (Copy(notification), channelId);
        Calls.Add("send " + id);
    }

    /// <summary>
    /// An unknown id removes nothing and does not throw, but the call is still logged.
    /// </summary>
    public void CancelScheduled(int id)
    {
        Scheduled.Remove(id);
        Calls.Add("cancel " + id);
    }

    public void RemoveDisplayed(int id)
    {
        Displayed.Remove(id);
        Calls.Add("dismiss " + id);
    }

    public void CancelAllScheduled()
    {
        Scheduled.Clear();
        Calls.Add("cancel all");
    }

    public void RemoveAllDisplayed()
    {
        Displayed.Clear();
        Calls.Add("dismiss all");
    }

    // The device keeps its own copy, as a real service does once a notification is handed over.
    private static LocalNotificationRecord Copy(LocalNotificationRecord n) => new()
    {
        Title = n.Title, Text = n.Text, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon, FireTime = n.FireTime, Number = n.Number, Style = n.Style,
    };

    /// <summary>The device shows the notification, as when its time comes while the game runs.</summary>
    public void Deliver(int id)
    {
        // The indexer throws for an id that is not scheduled, so a test cannot deliver a cancelled
        // notification by mistake.
        var (notification, channel) = Scheduled[id];
        Scheduled.Remove(id);
        // The move from scheduled to displayed is done before the event is raised, so a handler
        // that dismisses this id finds it in Displayed.
        Displayed.Add(id);
        NotificationArrived?.Invoke(notification, id, channel);
    }
}

/// <summary>
/// One recorder behind three analytics interfaces: configuration calls go to Setup as text, and
/// events go to Events in the order sent.
/// </summary>
public sealed class RecordingAnalytics : IAttributionAnalyticsService, IRuntimeAnalyticsService, IBufferedAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, string>? Parameters)> Events { get; } = [];

    public List<string> Setup { get; } = [];

    public List<StoreType> StoresOpened { get; } = [];

    public int Flushes { get; private set; }

    /// <summary>Thrown by the next calls, as a failing service would.</summary>
    public Exception? Failure { get; set; }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void SetDeveloperKey(string developerKey) => Record("key " + developerKey);

    public void SetDebugMode(bool isDebug) => Record("debug " + isDebug);

    public void SetApplicationIdentifier(string applicationIdentifier) => Record("app " + applicationIdentifier);

    public void StartService(string developerKey, string callbackReceiverName) => Record("init " + developerKey + " " + callbackReceiverName);

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        // Checked before the event is added, so Events holds only what was sent without an error.
        // Failure is not reset here: calls keep throwing until the test sets it back to null.
        if (Failure != null)
        {
            throw Failure;
        }

        Events.Add((eventName, eventValues));
    }

    public void StoreOpened(StoreType storeType) => StoresOpened.Add(storeType);

    public void Flush() => Flushes++;

    private void Record(string call)
    {
        if (Failure != null)
        {
            throw Failure;
        }

        Setup.Add(call);
    }
}

/// <summary>A social kit in memory: initialised at once, logged in or not as the test says, posts recorded.</summary>
public sealed class RecordingSocialService : ISocialService
{
    /// <summary>
    /// With false, Init only stores the callback, and the kit stays uninitialised until the test
    /// calls FinishInit.
    /// </summary>
    public bool InitializesAtOnce { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn { get; set; } = true;

    /// <summary>What a login asked for does: true logs in as "player-7", false cancels.</summary>
    public bool LoginSucceeds { get; set; }

    public string ApplicationId => "1234";

    public SocialAccessToken? AccessToken { get; private set; }

    public int Activations { get; private set; }

    public List<IReadOnlyList<string>> Logins { get; } = [];

    public List<(string ToId, Uri Link)> Posts { get; } = [];

    private Action? _onInitComplete;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        _onInitComplete = onInitComplete;
        if (InitializesAtOnce)
        {
            FinishInit();
        }
    }

    public void FinishInit()
    {
        // Set before the callback runs, so code inside it already sees the kit as initialised.
        IsInitialized = true;
        _onInitComplete?.Invoke();
    }

    public void SendActivation() => Activations++;

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        Logins.Add(permissions);
        if (LoginSucceeds)
        {
            // Only a successful login changes the state. A cancelled one leaves IsLoggedIn and
            // AccessToken as they were, and AccessToken is null until the first success even
            // though IsLoggedIn starts as true.
            IsLoggedIn = true;
            AccessToken = new SocialAccessToken("player-7", "token-text");
        }

        // Called after the state is updated, so the callback can read the new token at once.
        callback(new SocialResult(new Dictionary<string, object> { ["cancelled"] = !LoginSucceeds }));
    }

    public void PostLink(string toId, Uri link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource,
        Action<SocialResult> callback)
    {
        Posts.Add((toId, link));
        callback(new SocialResult(new Dictionary<string, object> { ["cancelled"] = false, ["confirmation"] = "Shared!" }));
    }
}

public sealed class RecordingScreenSleep : IScreenSleepControl
{
    public int Requests { get; private set; }

    public void SetNeverSleep() => Requests++;
}

public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<string> Paths { get; } = [];

    /// <summary>
    /// Keeps the path only; no image file is written, so tests check the name and not the file.
    /// </summary>
    public void CaptureNextFrame(string path) => Paths.Add(path);
}
