using System.Collections.Concurrent;
using Korrins.Game.Notifications;
using Korrins.Runtime.Hosting;
using Tmds.DBus.Protocol;

namespace Korrins.Desktop.Services;

/// <summary>
/// The desktop's notification service as the game's notification layer needs it. The desktop's own service (the
/// session bus's org.freedesktop.Notifications) only shows notifications, so this one keeps the scheduled ones
/// itself and hands each to the desktop when its local fire time comes, also while the window is minimised or in
/// the background. The fire times are checked once a second against the wall clock, not run down as timers: a
/// laptop's sleep does not delay a reminder by the sleep's length, and a reminder due meanwhile shows on waking. The
/// clock used never goes back: set back, it moves on by the time gone by, so a reminder comes no later than due. Talking to the bus never holds up a frame: calls go out in order on a background task, and
/// arrivals are told to the game on the main thread, in the frame loop (<see cref="Step"/>).
/// <para>Without a session bus or a notification service it says so once and the game goes on; nothing is shown.</para>
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService, IFrameSystem, IDisposable
{
    public const string BusName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>How often the fire times are compared with the clock.</summary>
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);

    private readonly BusCallQueue _calls;
    private readonly TimeProvider _timeProvider;
    private readonly string _applicationName;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly Dictionary<int, Scheduled> _scheduled = [];
    private readonly Dictionary<int, uint> _displayed = [];
    private readonly Dictionary<string, LocalNotificationChannel> _channels = [];
    private readonly ITimer _check;
    private DateTime _trustedNow = DateTime.MinValue;
    private long _trustedAt;
    private int _nextId;
    private IDisposable? _closedWatch;
    private bool _disposed;

    public DesktopNotificationService(SessionBus bus, TimeProvider timeProvider, string applicationName = "Korrins")
    {
        _calls = new BusCallQueue(bus,
            problem => "Desktop notifications are not available (" + problem + "): the game goes on without reminders",
            e => e.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner"
                ? "Desktop notifications are not available (no notification service on the session bus): the game goes on without reminders"
                : null,
            "A desktop notification failed: ");
        _timeProvider = timeProvider;
        _applicationName = applicationName;
        _calls.Enqueue(WatchClosedAsync);
        _check = _timeProvider.CreateTimer(_ => DeliverDue(), null, CheckInterval, CheckInterval);
    }

    public event Action<LocalNotificationRecord, int, string>? NotificationArrived;

    /// <summary>Ids of notifications still waiting for their time.</summary>
    public IReadOnlyCollection<int> ScheduledIds
    {
        get
        {
            lock (_gate)
            {
                return [.. _scheduled.Keys];
            }
        }
    }

    public void RegisterChannel(LocalNotificationChannel channel)
    {
        lock (_gate)
        {
            _channels[channel.Id] = channel;
        }
    }

    public int SendNotification(LocalNotificationRecord notification, string channelId)
    {
        int id;
        lock (_gate)
        {
            do
            {
                id = _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
            }
            while (_scheduled.ContainsKey(id) || _displayed.ContainsKey(id));
        }

        Schedule(notification, channelId, id);
        return id;
    }

    public void SendNotification(LocalNotificationRecord notification, string channelId, int id) => Schedule(notification, channelId, id);

    public void CancelScheduled(int id)
    {
        lock (_gate)
        {
            _scheduled.Remove(id);
        }
    }

    public void RemoveDisplayed(int id)
    {
        uint serverId;
        lock (_gate)
        {
            if (!_displayed.Remove(id, out serverId))
            {
                return;
            }
        }

        _calls.Enqueue(c => CloseAsync(c, serverId));
    }

    public void CancelAllScheduled()
    {
        lock (_gate)
        {
            _scheduled.Clear();
        }
    }

    public void RemoveAllDisplayed()
    {
        uint[] shown;
        lock (_gate)
        {
            shown = [.. _displayed.Values];
            _displayed.Clear();
        }

        foreach (var serverId in shown)
        {
            _calls.Enqueue(c => CloseAsync(c, serverId));
        }
    }

    /// <summary>Tells the game, on the main thread, about the notifications shown since the last frame.</summary>
    public void Step(float scaledDeltaSeconds, float unscaledDeltaSeconds)
    {
        while (_mainThread.TryDequeue(out var action))
        {
            action();
        }
    }

    /// <summary>Completes when every bus call asked for so far has been made.</summary>
    public Task WhenIdle() => _calls.WhenIdle();

    public void Dispose()
    {
        Task tail;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _check.Dispose();
            _scheduled.Clear();
            tail = _calls.WhenIdle();
        }

        // Closing notifications asked for just before quitting still reach the desktop.
        tail.Wait(TimeSpan.FromSeconds(1));
        _closedWatch?.Dispose();
    }

    private void Schedule(LocalNotificationRecord notification, string channelId, int id)
    {
        var copy = Copy(notification);
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _scheduled[id] = new Scheduled(copy, channelId);
        }

        // One whose time has already come goes out at once.
        DeliverDue();
    }

    /// <summary>Hands every notification whose fire time has come to the desktop, oldest first.</summary>
    private void DeliverDue()
    {
        List<(int Id, Scheduled Entry)> due = [];
        lock (_gate)
        {
            if (_disposed || _scheduled.Count == 0)
            {
                return;
            }

            var now = TrustedNow();
            foreach (var (id, entry) in _scheduled)
            {
                if (entry.Notification.FireTime <= now)
                {
                    due.Add((id, entry));
                }
            }

            foreach (var (id, _) in due)
            {
                _scheduled.Remove(id);
            }
        }

        foreach (var (id, entry) in due.OrderBy(d => d.Entry.Notification.FireTime))
        {
            Deliver(id, entry);
        }
    }

    /// <summary>The local wall-clock time, never earlier than the last reading plus the time gone by since.</summary>
    private DateTime TrustedNow()
    {
        var wall = _timeProvider.GetLocalNow().DateTime;
        var timestamp = _timeProvider.GetTimestamp();
        if (_trustedNow != DateTime.MinValue)
        {
            var floor = _trustedNow + _timeProvider.GetElapsedTime(_trustedAt, timestamp);
            if (wall < floor)
            {
                wall = floor;
            }
        }

        _trustedNow = wall;
        _trustedAt = timestamp;
        return wall;
    }

    private void Deliver(int id, Scheduled entry)
    {
        _calls.Enqueue(async connection =>
        {
            uint replaces;
            LocalNotificationChannel? channel;
            lock (_gate)
            {
                _displayed.TryGetValue(id, out replaces);
                _channels.TryGetValue(entry.ChannelId, out channel);
            }

            var serverId = await NotifyAsync(connection, entry.Notification, channel, replaces).ConfigureAwait(false);
            lock (_gate)
            {
                _displayed[id] = serverId;
            }

            _mainThread.Enqueue(() => NotificationArrived?.Invoke(entry.Notification, id, entry.ChannelId));
        });
    }

    private async Task<uint> NotifyAsync(DBusConnection connection, LocalNotificationRecord notification, LocalNotificationChannel? channel, uint replaces)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(BusName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(_applicationName);
            writer.WriteUInt32(replaces);
            writer.WriteString("");
            writer.WriteString(notification.Title ?? "");
            writer.WriteString(notification.Text ?? "");
            writer.WriteArray(Array.Empty<string>());
            var hints = new Dictionary<string, VariantValue>
            {
                ["urgency"] = VariantValue.Byte(Urgency(channel)),
            };
            if (channel?.Importance is NotificationStyle.NoSound or NotificationStyle.None)
            {
                hints["suppress-sound"] = VariantValue.Bool(true);
            }

            writer.WriteDictionary(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }

        return await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    /// <summary>Low for quiet channels, critical for those that may pass do-not-disturb, normal otherwise.</summary>
    private static byte Urgency(LocalNotificationChannel? channel) => channel switch
    {
        { BypassesDoNotDisturb: true } => 2,
        { Importance: NotificationStyle.NoSound or NotificationStyle.None } => 0,
        _ => 1,
    };

    private static async Task CloseAsync(DBusConnection connection, uint serverId)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(BusName, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(serverId);
            message = writer.CreateMessage();
        }

        await connection.CallMethodAsync(message).ConfigureAwait(false);
    }

    /// <summary>The desktop closing a notification (the player dismissed it, or it timed out) ends its displayed state.</summary>
    private async Task WatchClosedAsync(DBusConnection connection)
    {
        _closedWatch = await connection.WatchSignalAsync(BusName, ObjectPath, Interface, "NotificationClosed",
            static (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                return reader.ReadUInt32();
            },
            (Notification<uint> notification) =>
            {
                if (!notification.HasValue)
                {
                    return;
                }

                var serverId = notification.Value;
                lock (_gate)
                {
                    foreach (var (id, shown) in _displayed)
                    {
                        if (shown == serverId)
                        {
                            _displayed.Remove(id);
                            break;
                        }
                    }
                }
            }, ObserverFlags.None, false, null).ConfigureAwait(false);
    }

    private static LocalNotificationRecord Copy(LocalNotificationRecord n) => new()
    {
        Title = n.Title,
        Text = n.Text,
        SmallIcon = n.SmallIcon,
        LargeIcon = n.LargeIcon,
        FireTime = n.FireTime,
        Number = n.Number,
        Style = n.Style,
    };

    private sealed record Scheduled(LocalNotificationRecord Notification, string ChannelId);
}
