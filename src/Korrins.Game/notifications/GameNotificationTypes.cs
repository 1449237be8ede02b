namespace Korrins.Game.Notifications;

/// <summary>How the notification layer treats notifications around the game's trips to the background.</summary>
[Flags]
internal enum OperatingMode
{
    /// <summary>Every notification goes to the service the moment it is scheduled.</summary>
    NoQueue = 0,

    /// <summary>Notifications scheduled in the foreground wait until the game goes to the background.</summary>
    Queue = 1,

    /// <summary>Coming back to the foreground cancels everything scheduled on the service.</summary>
    ClearOnForegrounding = 2,

    /// <summary>With clearing: what was kept in the pending file is scheduled again after the clear.</summary>
    RescheduleAfterClearing = 4,

    QueueAndClear = Queue | ClearOnForegrounding,
    QueueClearAndReschedule = Queue | ClearOnForegrounding | RescheduleAfterClearing,
}

/// <summary>A channel's importance level.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}

/// <summary>What a locked screen shows of a notification.</summary>
public enum PrivacyMode
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>One notification channel: how its notifications look and sound.</summary>
internal readonly record struct GameNotificationChannel
{
    /// <summary>A popup channel with a badge and vibration, no lights, normal priority, public on the lock screen.</summary>
    public GameNotificationChannel(string id, string name, string description)
        : this(id, name, description, NotificationStyle.Popup, showsBadge: true, showLights: false, vibrates: true, highPriority: false, PrivacyMode.Public, null)
    {
    }

    public GameNotificationChannel(string id, string name, string description, NotificationStyle style, bool showsBadge, bool showLights, bool vibrates,
        bool highPriority, PrivacyMode privacy, long[]? vibrationPattern)
    {
        Id = id;
        Name = name;
        Description = description;
        Style = style;
        ShowsBadge = showsBadge;
        ShowLights = showLights;
        Vibrates = vibrates;
        HighPriority = highPriority;
        Privacy = privacy;
        VibrationPattern = vibrationPattern;
    }

    public string Id { get; }

    public string Name { get; }

    public string Description { get; }

    public bool ShowsBadge { get; }

    public bool ShowLights { get; }

    public bool Vibrates { get; }

    public bool HighPriority { get; }

    public NotificationStyle Style { get; }

    public PrivacyMode Privacy { get; }

    public long[]? VibrationPattern { get; }
}

/// <summary>A notification as the game sees it. Delivery times are local clock times.</summary>
internal interface IGameNotification
{
    int? Id { get; set; }

    string? Title { get; set; }

    string? Body { get; set; }

    string? Subtitle { get; set; }

    string? Group { get; set; }

    int? BadgeNumber { get; set; }

    DateTime? DeliveryTime { get; set; }

    bool Scheduled { get; }

    string? SmallIcon { get; set; }

    string? LargeIcon { get; set; }
}

/// <summary>A notification the layer keeps track of until it is delivered, expires or is cancelled.</summary>
internal sealed class PendingNotification(IGameNotification notification)
{
    /// <summary>Set on notifications that were scheduled again after coming back to the foreground.</summary>
    public bool Reschedule { get; set; }

    public IGameNotification Notification { get; } = notification;
}

/// <summary>The layer's way to the device's notification service.</summary>
internal interface IGameNotificationsPlatform
{
    /// <summary>A notification arrived while the game runs.</summary>
    event Action<IGameNotification>? NotificationReceived;

    IGameNotification CreateNotification();

    void ScheduleNotification(IGameNotification gameNotification);

    void CancelNotification(int notificationId);

    void DismissNotification(int notificationId);

    void CancelAllScheduledNotifications();

    void DismissAllDisplayedNotifications();

    void OnForeground();

    void OnBackground();
}

/// <summary>Keeps what was scheduled across a restart.</summary>
internal interface IPendingNotificationsSerializer
{
    void Serialize(IList<PendingNotification> notifications);

    /// <returns>Nothing when nothing was ever written.</returns>
    IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform);
}
