using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Notifications;

/// <summary>
/// The local reminder: whenever the game loses focus or shuts down it schedules one reminder, two hours ahead,
/// telling the player what their flying korrins earned meanwhile; coming back removes the reminders shown. At most
/// three reminders are counted a day and none is scheduled between midnight and 8 in the morning (the hour of
/// scheduling counts, not the hour of delivery). It keeps its count and dates in the save.
/// </summary>
internal sealed class NotificationManager : Component, IGameDataLoader
{
    public const int COUNT_PER_DAY = 3;
    public const int TIME_TO_DELIVER = 2;
    public const int NOT_DELIVERED_TIME_FROM = 0;
    public const int NOT_DELIVERED_TIME_TO = 8;

    /// <summary>What follows the amount in the reminder text (in English; other languages through <see cref="BodyTerm"/>).</summary>
    public const string BodyPrefix = "Korrinmaster, your korrins brought you ";
    public const string BodySuffix = " gold! 💰 Get it! ♥ ";

    /// <summary>The reminder text's term, with the amount and the creature's pictograph as parameters.</summary>
    public const string BodyTerm = "Reminder_Body{MONEY}{CREATURE}";

    private PlayerInfoController _playerInfoController = null!;
    private SaveManager _saveManager = null!;
    private string _moneyCount = "";
    private int _notificationsCount;
    private DateTimeOffset? _lastNotificationDate;
    private DateTimeOffset? _cacheSaveDateTime;
    private bool _subscribed;

    // Scene settings.
    public OperatingMode _mode { get; init; } = OperatingMode.Queue;

    public bool _autoBadging { get; init; } = true;

    public string _channelId { get; init; } = "korrins_reminders";

    public string _channelName { get; init; } = "Reminders";

    public string _channelDesc { get; init; } = "What your korrins earned while you were away";

    /// <summary>The title of every reminder: the game's display name.</summary>
    public string ProductName { get; init; } = "Korrins";

    /// <summary>The game's creature at the end of the reminder text.</summary>
    public string CreaturePictograph { get; init; } = "🐉";

    /// <summary>Writes the reminder in the player's language when it is scheduled; without it the text is English.</summary>
    public LocalizationManager? Localization { get; init; }

    public int NotificationsCount => _notificationsCount;

    public DateTimeOffset? LastNotificationDate => _lastNotificationDate;

    public DateTimeOffset? CacheSaveDateTime => _cacheSaveDateTime;

    public string MoneyCount => _moneyCount;

    public void Construct(PlayerInfoController playerInfoController, SaveManager saveManager)
    {
        _playerInfoController = playerInfoController;
        _saveManager = saveManager;
        _saveManager.OnNeedToSave += SaveNotificationData;
        _subscribed = true;
    }

    protected override void Awake() => InitNotifications();

    public void Init() => InitNotifications();

    /// <summary>Sets the layer up with the one channel and empties it: nothing scheduled earlier survives a new start.</summary>
    public void InitNotifications()
    {
        GameNotifications.Mode = _mode;
        GameNotifications.AutoBadging = _autoBadging;
        var channel = new GameNotificationChannel(_channelId, _channelName, _channelDesc);
        NotificationHandler.Initialize([channel]);
        NotificationHandler.DismissAllNotifications();
        NotificationHandler.CancelAllNotifications();
    }

    public void LoadGameDate(GameSaveDto gameSaveDto)
    {
        var entry = gameSaveDto.NotificationsSaveEntry ?? new NotificationsSaveEntry();
        _notificationsCount = entry.NotificationsCount;
        _cacheSaveDateTime = entry.Date;
        _lastNotificationDate = entry.LastNotificationDate;
        _cacheSaveDateTime ??= LocalNow;
        CheckNotificationDelivered();
    }

    void IGameDataLoader.LoadGameData(GameSaveDto gameSaveDto) => LoadGameDate(gameSaveDto);

    public void SaveNotificationData(GameSaveDto gameSaveDto) =>
        gameSaveDto.NotificationsSaveEntry = new NotificationsSaveEntry
        {
            NotificationsCount = _notificationsCount,
            Date = _cacheSaveDateTime,
            LastNotificationDate = _lastNotificationDate,
        };

    /// <summary>
    /// Counts the last reminder once its time has come. It is counted once: the date is cleared when counted, so
    /// coming back to the game again and again does not count one reminder several times.
    /// </summary>
    public void CheckNotificationDelivered()
    {
        if (_lastNotificationDate is { } last && LocalNow - last >= TimeSpan.Zero)
        {
            _notificationsCount++;
            _lastNotificationDate = null;
        }
    }

    /// <summary>True from 8 in the morning to midnight, local time.</summary>
    public bool CheckAllowedTimeInterval()
    {
        var hour = LocalNow.Hour;
        return !(hour >= NOT_DELIVERED_TIME_FROM && hour < NOT_DELIVERED_TIME_TO);
    }

    /// <summary>
    /// A new counting day starts when the calendar date, in the player's local time now, differs from the date on
    /// which the current counting day started (also read in local time now). So the count resets at the first
    /// reminder after local midnight, and also when the clock is set back to an earlier day.
    /// </summary>
    public void SaveNewDay()
    {
        if (_cacheSaveDateTime is not { } start)
        {
            return;
        }

        var now = LocalNow;
        if (TimeZoneInfo.ConvertTime(start, Clock.TimeProvider.LocalTimeZone).Date == now.Date)
        {
            return;
        }

        _cacheSaveDateTime = now;
        _notificationsCount = 0;
        _lastNotificationDate = null;
    }

    public void CreateNotification()
    {
        // A layer that never started (its run was not started in this flow) has nowhere to send a reminder.
        if (!GameNotifications.Initialized)
        {
            return;
        }

        var save = _saveManager.GetSaveFile();
        SaveNewDay();
        if (_notificationsCount >= COUNT_PER_DAY)
        {
            return;
        }

        // Before the save is loaded there is nothing to remind of.
        if (save == null || !_playerInfoController.CanCalculateOfflineEarnings(save))
        {
            return;
        }

        if (!CheckAllowedTimeInterval())
        {
            return;
        }

        var now = LocalNow;
        var delivery = now.AddHours(TIME_TO_DELIVER);
        _lastNotificationDate = delivery;
        _moneyCount = _playerInfoController.CalculateTotalOfflineEarnings(save, delivery - now).ToString();

        var notification = NotificationHandler.CreateNotification();
        notification.Title = ProductName;
        notification.SmallIcon = "icon_0";
        notification.LargeIcon = "icon_1";
        notification.Body = ReminderBody(_moneyCount);
        notification.DeliveryTime = delivery.DateTime;
        NotificationHandler.ScheduleNotification(notification);
    }

    /// <summary>The reminder's text for an amount, in the current language (English when it has no such text).</summary>
    public string ReminderBody(string moneyCount)
    {
        if (Localization != null && Localization.TryGetTranslation(BodyTerm, out var text))
        {
            return LocalizationManager.ApplyParameters(text, new Dictionary<string, string> { ["MONEY"] = moneyCount, ["CREATURE"] = CreaturePictograph });
        }

        return BodyPrefix + moneyCount + BodySuffix + CreaturePictograph;
    }

    public void UnsubscribeToEvents()
    {
        if (_subscribed)
        {
            _saveManager.OnNeedToSave -= SaveNotificationData;
            _subscribed = false;
        }
    }

    protected override void Update() => NotificationHandler.OnUpdateAction();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            NotificationHandler.DismissAllNotifications();
            CheckNotificationDelivered();
        }
        else
        {
            CreateNotification();
        }

        NotificationHandler.OnFocusAction(focused);
        if (focused)
        {
            CancelReminderNotYetDue();
        }
    }

    /// <summary>
    /// The player is back before the reminder's time: it would tell them about their time away in the middle of
    /// play, so it is taken back (and not counted); the next time they leave schedules a new one.
    /// </summary>
    private void CancelReminderNotYetDue()
    {
        if (_lastNotificationDate is { } due && due > LocalNow && GameNotifications.Initialized)
        {
            NotificationHandler.CancelAllNotifications();
            _lastNotificationDate = null;
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeToEvents();
        if (_saveManager != null)
        {
            CreateNotification();
        }

        NotificationHandler.OnDestroyAction();
    }

    private DateTimeOffset LocalNow => Clock.TimeProvider.GetLocalNow();
}
