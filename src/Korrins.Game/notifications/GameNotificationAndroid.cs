/*
 * Presents the device service's records to the game as notifications and turns the layer's
 * requests into calls on ILocalNotificationService. An outgoing notification is created with the
 * default channel, filled through properties that write straight into its record, then scheduled,
 * which settles its channel and id and marks it. An arriving record takes the other way: the
 * service's event wraps it in a new object and raises NotificationReceived, until Dispose detaches
 * the adapter.
 */
namespace Korrins.Game.Notifications;

/// <summary>
/// A notification of the device service's kind: it wraps the service's own record and adds the id, the channel it
/// goes to and whether it has been handed to the service. The subtitle is not supported: it reads as nothing.
/// </summary>
internal sealed class GameNotificationAndroid : IGameNotification
{
    public GameNotificationAndroid()
    {
        InternalNotification = new LocalNotificationRecord();
    }

    /// <summary>A notification the service delivered, with its id and channel.</summary>
    public GameNotificationAndroid(LocalNotificationRecord deliveredNotification, int deliveredId, string deliveredChannel)
    {
        InternalNotification = deliveredNotification;
        Id = deliveredId;
        DeliveredChannel = deliveredChannel;
    }

    /// <summary>The service's record.</summary>
    public LocalNotificationRecord InternalNotification { get; }

    /// <summary>
    /// Null until the caller picks an id or the service assigns one during scheduling; in queue
    /// mode GameNotifications fills it beforehand.
    /// </summary>
    public int? Id { get; set; }

    public string? Title
    {
        get => InternalNotification.Title;
        set => InternalNotification.Title = value;
    }

    public string? Body
    {
        get => InternalNotification.Text;
        set => InternalNotification.Text = value;
    }

    public string? Subtitle
    {
        get => null;
        set { }
    }

    /// <summary>
    /// Another name for DeliveredChannel, so setting the group changes which channel the
    /// notification is sent to.
    /// </summary>
    public string? Group
    {
        get => DeliveredChannel;
        set => DeliveredChannel = value;
    }

    public int? BadgeNumber
    {
        // The record marks "no badge" with -1, so -1 reads as null and null is stored as -1; a
        // badge of 0 stays 0.
        get => InternalNotification.Number != -1 ? InternalNotification.Number : null;
        set => InternalNotification.Number = value ?? -1;
    }

    /// <summary>Local clock time of delivery; never set back to nothing.</summary>
    public DateTime? DeliveryTime
    {
        // FireTime cannot be null, so a notification whose time was never set reads as
        // DateTime.MinValue and passes HasValue checks.
        get => InternalNotification.FireTime;
        set => InternalNotification.FireTime = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Goes from false to true once and is not reset; the background pass in GameNotifications
    /// relies on it to skip what was already sent. Delivered wrappers start at false.
    /// </summary>
    public bool Scheduled { get; private set; }

    public string? SmallIcon
    {
        get => InternalNotification.SmallIcon;
        set => InternalNotification.SmallIcon = value;
    }

    public string? LargeIcon
    {
        get => InternalNotification.LargeIcon;
        set => InternalNotification.LargeIcon = value;
    }

    public string? DeliveredChannel { get; set; }

    public LocalNotificationStyle InternalNotificationStyle
    {
        get => InternalNotification.Style;
        set => InternalNotification.Style = value;
    }

    internal void OnScheduled() => Scheduled = true;
}

/// <summary>The notification layer's adapter over the device's notification service.</summary>
internal sealed class PlatformNotificationAndroid : IGameNotificationsPlatform, IDisposable
{
    private readonly ILocalNotificationService _service;
    private bool _disposed;

    public PlatformNotificationAndroid(ILocalNotificationService service)
    {
        _service = service;
        _service.NotificationArrived += OnLocalNotificationReceived;
    }

    public event Action<IGameNotification>? NotificationReceived;

    /// <summary>The channel new notifications go to: the first one registered.</summary>
    public string? DefaultChannelId { get; set; }

    /// <summary>
    /// Does not touch DefaultChannelId; the caller sets that itself, as
    /// GameNotifications.Initialize does for its first channel.
    /// </summary>
    public void RegisterChannel(GameNotificationChannel channel) =>
        _service.RegisterChannel(new LocalNotificationChannel(channel.Id, channel.Name, channel.Description, channel.Style, channel.HighPriority,
            channel.ShowsBadge, channel.ShowLights, channel.Vibrates, channel.Privacy, channel.VibrationPattern));

    public IGameNotification CreateNotification() => new GameNotificationAndroid { DeliveredChannel = DefaultChannelId };

    public void ScheduleNotification(IGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        if (gameNotification is not GameNotificationAndroid notification)
        {
            throw new InvalidOperationException("Notification provided to ScheduleNotification isn't an AndroidGameNotification.");
        }

        // Set before sending because the record carries the style; it overwrites any style chosen
        // earlier.
        notification.InternalNotificationStyle = LocalNotificationStyle.BigText;
        // The notification's own channel wins, then the current default, so one created before a
        // default existed still gets it here.
        var channel = notification.DeliveredChannel ?? DefaultChannelId ?? "";
        // A known id is sent along, replacing whatever is already scheduled under it. Otherwise
        // the service's id is stored back, so the notification can later be cancelled or matched
        // on arrival.
        if (notification.Id is { } id)
        {
            _service.SendNotification(notification.InternalNotification, channel, id);
        }
        else
        {
            notification.Id = _service.SendNotification(notification.InternalNotification, channel);
        }

        // Comes last so that a send that throws leaves Scheduled false.
        notification.OnScheduled();
    }

    public void CancelNotification(int notificationId) => _service.CancelScheduled(notificationId);

    public void DismissNotification(int notificationId) => _service.RemoveDisplayed(notificationId);

    public void CancelAllScheduledNotifications() => _service.CancelAllScheduled();

    public void DismissAllDisplayedNotifications() => _service.RemoveAllDisplayed();

    /// <summary>
    /// Nothing to do here or in OnBackground: GameNotifications itself clears, reschedules and
    /// sends queued notifications on focus changes.
    /// </summary>
    public void OnForeground()
    {
    }

    public void OnBackground()
    {
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _service.NotificationArrived -= OnLocalNotificationReceived;
    }

    /// <summary>
    /// Each arrival gets a new wrapper, so listeners must match it to a pending notification by id,
    /// not by reference.
    /// </summary>
    private void OnLocalNotificationReceived(LocalNotificationRecord notification, int id, string channel) =>
        NotificationReceived?.Invoke(new GameNotificationAndroid(notification, id, channel));
}
