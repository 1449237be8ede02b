using System.Globalization;

namespace Korrins.Game.Notifications;

/// <summary>
/// The static layer between the game and the device's notification service. It keeps the pending notifications,
/// holds them back until the game goes to the background in queue mode, numbers their badges, clears or re-schedules
/// them when the game returns, and keeps the scheduled ones in "notifications.bin" across restarts.
/// <para>
/// Its state belongs to one run of the game: <see cref="StartRun"/> (called by the composition root) gives the
/// calling flow a fresh layer over that run's service, clock and data folder, so headless games built side by side
/// in one process each have their own.
/// </para>
/// </summary>
internal static class GameNotifications
{
    public const string PendingNotificationsFileName = "notifications.bin";

    /// <summary>A queued notification due sooner than this when the game goes to the background is dropped.</summary>
    public static readonly TimeSpan MinimumNotificationTime = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A value set inside an async method is undone for that method's caller, so StartRun has to be
    /// called from the flow that goes on to run the game, or from a parent of it.
    /// </summary>
    private static readonly AsyncLocal<RunState?> Scoped = new();
    // Before a run is started the layer is uninitialised and cannot be initialised: it has no clock and no folder.
    private static readonly RunState Unconfigured = new(null, null!, "");

    /// <summary>
    /// Settings and event handlers assigned before StartRun land on the shared Unconfigured state
    /// and are not carried into the new run.
    /// </summary>
    private static RunState S => Scoped.Value ?? Unconfigured;

    public static event Action<PendingNotification>? LocalNotificationDelivered
    {
        add => S.Delivered += value;
        remove => S.Delivered -= value;
    }

    public static event Action<PendingNotification>? LocalNotificationExpired
    {
        add => S.Expired += value;
        remove => S.Expired -= value;
    }

    public static bool Initialized => S.Initialized;

    public static IGameNotificationsPlatform? Platform => S.Platform;

    public static List<PendingNotification>? PendingNotifications => S.PendingNotifications;

    public static IPendingNotificationsSerializer? Serializer
    {
        get => S.Serializer;
        set => S.Serializer = value;
    }

    /// <summary>
    /// Initialize already reads the mode while loading the file, so clearing and rescheduling apply
    /// to that first load only when set before it.
    /// </summary>
    public static OperatingMode Mode
    {
        get => S.Mode;
        set => S.Mode = value;
    }

    public static bool AutoBadging
    {
        get => S.AutoBadging;
        set => S.AutoBadging = value;
    }

    public static bool InForeground => S.InForeground;

    /// <summary>Starts a fresh, uninitialised layer for this run over the device's service (none: notifications are
    /// kept but go nowhere), the run's clock and its persistent data folder.</summary>
    public static void StartRun(ILocalNotificationService? service, TimeProvider timeProvider, string persistentDataPath) =>
        Scoped.Value = new RunState(service, timeProvider, persistentDataPath);

    public static void Initialize(GameNotificationChannel[] channels)
    {
        var s = S;
        if (s.Initialized)
        {
            throw new InvalidOperationException("NotificationsManager already initialized.");
        }

        if (s == Unconfigured)
        {
            throw new InvalidOperationException("The notification layer has no run: the composition root starts one first.");
        }

        // Set before the load at the end, because OnForegrounding may call ScheduleNotification,
        // which throws while this is false.
        s.Initialized = true;
        var platform = new PlatformNotificationAndroid(s.Service ?? new NoLocalNotificationService());
        s.Platform = platform;
        for (var i = 0; i < channels.Length; i++)
        {
            if (i == 0)
            {
                platform.DefaultChannelId = channels[i].Id;
            }

            platform.RegisterChannel(channels[i]);
        }

        s.PendingNotifications = [];
        platform.NotificationReceived += OnNotificationReceived;
        s.Serializer ??= new DefaultSerializer(Path.Combine(s.PersistentDataPath, PendingNotificationsFileName));
        OnForegrounding();
    }

    public static IGameNotification CreateNotification()
    {
        var s = RequireInitialized();
        return s.Platform!.CreateNotification();
    }

    public static PendingNotification? ScheduleNotification(IGameNotification? notification)
    {
        var s = RequireInitialized();
        if (notification == null)
        {
            return null;
        }

        // In queue mode, a notification due at 18:00 and scheduled at 12:00 only joins the list,
        // with Scheduled still false, until OnFocusAction sends it. Without the Queue flag or
        // without a time it goes out now, and the platform fills in a missing id.
        if (s.Mode.HasFlag(OperatingMode.Queue) && notification.DeliveryTime.HasValue)
        {
            // Held back until the game goes to the background; it needs its id now so it can be cancelled.
            notification.Id ??= GenerateId(LocalNow(s));
        }
        else
        {
            s.Platform!.ScheduleNotification(notification);
        }

        var pending = new PendingNotification(notification);
        s.PendingNotifications!.Add(pending);
        return pending;
    }

    public static void CancelNotification(int notificationId)
    {
        var s = RequireInitialized();
        s.Platform!.CancelNotification(notificationId);
        // A queued notification exists only in this list, so the service call above cannot cancel
        // it; removing the entry does. Neither event is raised.
        var index = s.PendingNotifications!.FindIndex(p => p.Notification.Id == notificationId);
        if (index >= 0)
        {
            s.PendingNotifications.RemoveAt(index);
        }
    }

    public static void CancelAllNotifications()
    {
        var s = RequireInitialized();
        s.Platform!.CancelAllScheduledNotifications();
        s.PendingNotifications!.Clear();
    }

    public static void DismissNotification(int notificationId) => RequireInitialized().Platform!.DismissNotification(notificationId);

    public static void DismissAllNotifications() => RequireInitialized().Platform!.DismissAllDisplayedNotifications();

    /// <summary>Each frame: in queue mode, notifications whose time has passed leave the list as expired.</summary>
    public static void OnUpdateAction()
    {
        // A plain bit test: HasFlag boxes the mode in code that is not fully optimised, every frame.
        var s = S;
        if ((s.Mode & OperatingMode.Queue) == 0 || s.PendingNotifications == null)
        {
            return;
        }

        var now = LocalNow(s);
        for (var i = s.PendingNotifications.Count - 1; i >= 0; i--)
        {
            var pending = s.PendingNotifications[i];
            if (pending.Notification.DeliveryTime < now)
            {
                s.PendingNotifications.RemoveAt(i);
                s.Expired?.Invoke(pending);
            }
        }
    }

    public static void OnFocusAction(bool hasFocus)
    {
        var s = S;
        if (s.Platform == null || !s.Initialized)
        {
            return;
        }

        s.InForeground = hasFocus;
        if (hasFocus)
        {
            OnForegrounding();
            return;
        }

        s.Platform.OnBackground();
        var pending = s.PendingNotifications!;
        if (s.Mode.HasFlag(OperatingMode.Queue))
        {
            // Going to the background at 12:00:00 sets the limit to 12:00:02: an unsent entry due
            // at 12:00:01 is dropped without raising Expired, one due exactly at 12:00:02 is still
            // sent.
            var minimumTime = LocalNow(s) + MinimumNotificationTime;
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                var n = pending[i].Notification;
                if (!n.Scheduled && n.DeliveryTime.HasValue && n.DeliveryTime.Value < minimumTime)
                {
                    pending.RemoveAt(i);
                }
            }

            var badged = false;
            // A single badge number set by the game turns numbering off for the whole list.
            if (s.AutoBadging && pending.TrueForAll(p => !p.Notification.BadgeNumber.HasValue))
            {
                // Badges count up in delivery order; entries without a time go last.
                var ordered = pending.OrderBy(p => p.Notification.DeliveryTime.HasValue ? 0 : 1).ThenBy(p => p.Notification.DeliveryTime).ToList();
                pending.Clear();
                pending.AddRange(ordered);
                var badge = 1;
                foreach (var p in pending)
                {
                    // Unsent entries due at 10:00, 09:00 and 11:00 get 2, 1 and 3. Entries already
                    // sent use up no number.
                    if (p.Notification.DeliveryTime.HasValue && !p.Notification.Scheduled)
                    {
                        p.Notification.BadgeNumber = badge++;
                    }
                }

                badged = true;
            }

            // Has to follow the badging, because the number travels inside the record that is
            // sent.
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                if (!pending[i].Notification.Scheduled)
                {
                    s.Platform.ScheduleNotification(pending[i].Notification);
                }
            }

            // The numbers are taken back before saving. If they stayed, on the list or in the
            // file, the check for missing badges would fail on the next trip to the background and
            // nothing would be renumbered.
            if (badged)
            {
                foreach (var p in pending)
                {
                    if (p.Notification.DeliveryTime.HasValue)
                    {
                        p.Notification.BadgeNumber = null;
                    }
                }
            }
        }

        List<PendingNotification> kept;
        if (s.Mode.HasFlag(OperatingMode.ClearOnForegrounding))
        {
            // Coming back cancels everything on the service, so only entries flagged Reschedule
            // are written. Callers set that flag on the object ScheduleNotification returned;
            // entries rescheduled by OnForegrounding already have it. Without
            // RescheduleAfterClearing an empty list replaces the saved one.
            kept = s.Mode.HasFlag(OperatingMode.RescheduleAfterClearing)
                ? pending.FindAll(p => p.Reschedule && p.Notification.Scheduled && p.Notification.DeliveryTime.HasValue)
                : [];
        }
        else
        {
            kept = pending.FindAll(p => p.Notification.Scheduled);
        }

        s.Serializer!.Serialize(kept);
    }

    /// <summary>
    /// Cuts the link to the service but saves nothing, as only losing focus writes the file.
    /// Initialized stays true, so a new StartRun is needed before Initialize can succeed again.
    /// </summary>
    public static void OnDestroyAction()
    {
        var s = S;
        if (s.Platform == null)
        {
            return;
        }

        s.Platform.NotificationReceived -= OnNotificationReceived;
        (s.Platform as IDisposable)?.Dispose();
        s.InForeground = false;
    }

    /// <summary>A non-negative id from the current local time, "yyMMddHHmmssffffff", through a stable 32-bit hash.</summary>
    public static int GenerateId(DateTime localNow)
    {
        // The digits end at the microsecond, so two ids made within the same microsecond are
        // equal.
        var text = localNow.ToString("yyMMddHHmmssffffff", CultureInfo.InvariantCulture);
        var hash = StableHash(text);
        // Math.Abs throws on int.MinValue, which has no positive counterpart, so that value is
        // mapped by hand. A hash of −468965076 becomes 468965076.
        return hash == int.MinValue ? int.MaxValue : Math.Abs(hash);
    }

    /// <summary>32-bit FNV-1a over the UTF-16 code units: the same text gives the same number on every run.</summary>
    internal static int StableHash(string text)
    {
        // The product has to wrap modulo 2^32 and the cast may turn it negative; checked
        // arithmetic would throw. For the text "a" the loop ends at 3826002220, returned as
        // −468965076.
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in text)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }

    /// <summary>
    /// Rebuilds the list from the file, so whatever was on it and not saved is gone. Entries whose
    /// time is not later than now are left out without raising Expired.
    /// </summary>
    private static void OnForegrounding()
    {
        var s = S;
        s.PendingNotifications!.Clear();
        s.Platform!.OnForeground();
        var loaded = s.Serializer!.Deserialize(s.Platform);
        var now = LocalNow(s);
        if (s.Mode.HasFlag(OperatingMode.ClearOnForegrounding))
        {
            // Comes before the loop, or it would cancel what the loop sends when queue mode is
            // off.
            s.Platform.CancelAllScheduledNotifications();
            if (loaded != null && s.Mode.HasFlag(OperatingMode.RescheduleAfterClearing))
            {
                foreach (var n in loaded)
                {
                    if (n.DeliveryTime > now)
                    {
                        // In queue mode this only puts the entry back on the list. The flag gets
                        // it saved again at the next loss of focus.
                        ScheduleNotification(n)!.Reschedule = true;
                    }
                }
            }
        }
        else if (loaded != null)
        {
            foreach (var n in loaded)
            {
                if (n.DeliveryTime > now)
                {
                    // These were sent before the save, so they are only tracked here. The wrappers
                    // are new and read as not scheduled, so in queue mode the next loss of focus
                    // sends them again under their saved id, replacing the earlier one.
                    s.PendingNotifications.Add(new PendingNotification(n));
                }
            }
        }
    }

    /// <summary>
    /// The run is looked up in the flow that raises the event; where no run is visible the list is
    /// null and the delivery is ignored.
    /// </summary>
    private static void OnNotificationReceived(IGameNotification delivered)
    {
        var s = S;
        if (!s.InForeground || s.PendingNotifications == null)
        {
            return;
        }

        // The delivered object is a new wrapper, so it is matched by id and not by reference.
        // Handlers run while the entry is still on the list.
        var index = s.PendingNotifications.FindIndex(p => p.Notification.Id == delivered.Id);
        if (index >= 0)
        {
            var pending = s.PendingNotifications[index];
            s.Delivered?.Invoke(pending);
            s.PendingNotifications.RemoveAt(index);
        }
    }

    private static RunState RequireInitialized()
    {
        var s = S;
        return s.Initialized ? s : throw new InvalidOperationException("Must call Initialize() first.");
    }

    /// <summary>
    /// Drops the offset. DateTime comparisons ignore Kind, so a delivery time given in UTC would be
    /// compared as if it were local.
    /// </summary>
    private static DateTime LocalNow(RunState s) => s.TimeProvider.GetLocalNow().DateTime;

    private sealed class RunState(ILocalNotificationService? service, TimeProvider timeProvider, string persistentDataPath)
    {
        public ILocalNotificationService? Service { get; } = service;

        public TimeProvider TimeProvider { get; } = timeProvider;

        public string PersistentDataPath { get; } = persistentDataPath;

        public bool Initialized { get; set; }

        public IGameNotificationsPlatform? Platform { get; set; }

        public List<PendingNotification>? PendingNotifications { get; set; }

        public IPendingNotificationsSerializer? Serializer { get; set; }

        public OperatingMode Mode { get; set; }

        public bool AutoBadging { get; set; }

        /// <summary>
        /// Starts true so that deliveries count before the first OnFocusAction call.
        /// </summary>
        public bool InForeground { get; set; } = true;

        public Action<PendingNotification>? Delivered { get; set; }

        public Action<PendingNotification>? Expired { get; set; }
    }

    /// <summary>A device without a notification service: ids are handed out, nothing is shown.</summary>
    private sealed class NoLocalNotificationService : ILocalNotificationService
    {
        private int _nextId;

        public event Action<LocalNotificationRecord, int, string>? NotificationArrived
        {
            add { }
            remove { }
        }

        public void RegisterChannel(LocalNotificationChannel channel)
        {
        }

        /// <summary>
        /// The first id is 1, and Initialize creates a new instance, so each run counts afresh.
        /// </summary>
        public int SendNotification(LocalNotificationRecord notification, string channelId) => ++_nextId;

        public void SendNotification(LocalNotificationRecord notification, string channelId, int id)
        {
        }

        public void CancelScheduled(int id)
        {
        }

        public void RemoveDisplayed(int id)
        {
        }

        public void CancelAllScheduled()
        {
        }

        public void RemoveAllDisplayed()
        {
        }
    }
}

/// <summary>What the game calls: each operation forwards to <see cref="GameNotifications"/>.</summary>
internal static class NotificationHandler
{
    public static void Initialize(GameNotificationChannel[] channels) => GameNotifications.Initialize(channels);

    public static IGameNotification CreateNotification() => GameNotifications.CreateNotification();

    public static PendingNotification? ScheduleNotification(IGameNotification notification) => GameNotifications.ScheduleNotification(notification);

    public static void CancelNotification(int notificationId) => GameNotifications.CancelNotification(notificationId);

    public static void CancelAllNotifications() => GameNotifications.CancelAllNotifications();

    public static void DismissNotification(int notificationId) => GameNotifications.DismissNotification(notificationId);

    public static void DismissAllNotifications() => GameNotifications.DismissAllNotifications();

    public static void OnDestroyAction() => GameNotifications.OnDestroyAction();

    /// <summary>
    /// Does nothing before Initialize, when there is no list yet.
    /// </summary>
    public static void OnUpdateAction() => GameNotifications.OnUpdateAction();

    public static void OnFocusAction(bool hasFocus) => GameNotifications.OnFocusAction(hasFocus);
}
