namespace Korrins.Game.Notifications;

/// <summary>How the service lays a notification's text out.</summary>
public enum LocalNotificationStyle
{
    Default = 0,

    /// <summary>The whole text shows, over several lines.</summary>
    BigText = 2,
}

/// <summary>One notification as the device's notification service holds it.</summary>
public sealed class LocalNotificationRecord
{
    public string? Title { get; set; }

    public string? Text { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }

    /// <summary>Local clock time at which the service shows it.</summary>
    public DateTime FireTime { get; set; }

    /// <summary>The badge number; −1 for none.</summary>
    public int Number { get; set; } = -1;

    public LocalNotificationStyle Style { get; set; }
}

/// <summary>A channel as registered with the device's notification service.</summary>
public sealed record LocalNotificationChannel(string Id, string Name, string Description, NotificationStyle Importance, bool BypassesDoNotDisturb, bool ShowsBadge,
    bool Lights, bool Vibration, PrivacyMode LockScreen, long[]? VibrationPattern);

/// <summary>
/// The device's own notification service: it keeps scheduled notifications and shows each when its fire time
/// comes. The desktop host provides one over the desktop's notification service; the operations are the ones the
/// game's notification layer needs.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>A notification arrived (was shown) while the game runs: the notification, its id and its channel.
    /// Raised on the main thread.</summary>
    event Action<LocalNotificationRecord, int, string>? NotificationArrived;

    void RegisterChannel(LocalNotificationChannel channel);

    /// <returns>The id the service gave it.</returns>
    int SendNotification(LocalNotificationRecord notification, string channelId);

    /// <summary>Sends with the caller's id; a notification already scheduled under that id is replaced.</summary>
    void SendNotification(LocalNotificationRecord notification, string channelId, int id);

    void CancelScheduled(int id);

    void RemoveDisplayed(int id);

    void CancelAllScheduled();

    void RemoveAllDisplayed();
}
