/*
 * Exercises the static notification layer against a recording device service, a fake clock and a
 * temporary folder. Tests schedule and cancel through NotificationHandler and call its focus and
 * update actions to play the app leaving, returning and running a frame. They then look at the
 * recorded service calls, the pending list, the raised events and the notifications.bin file.
 * GameNotifications and NotificationHandler keep static state, so StartRun comes first in a test:
 * it hands over the service, clock and folder and allows Initialize to run again. The operating
 * mode decides when notifications are sent and what the file keeps.
 */
using Korrins.Game.Notifications;
using Korrins.Game.Tests.Core;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Notifications;

public sealed class GameNotificationsTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit builds a new instance for each test, so each works in its own folder and finds no file
    /// left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-layer-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingNotificationService _device = new();
    /// <summary>
    /// The clock stands still until a test advances it. Its local zone is UTC unless set otherwise,
    /// so Start.DateTime is also the local time in which delivery times are given.
    /// </summary>
    private readonly FakeTimeProvider _time = new(Start);

    public GameNotificationsTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, "notifications.bin");

    /// <summary>
    /// StartRun must precede Initialize, which refuses a second call within one run. Mode and
    /// AutoBadging are static, so both are set here instead of relying on what another test left;
    /// calling this again within a test switches the mode.
    /// </summary>
    private void StartLayer(OperatingMode mode, bool autoBadging = false)
    {
        GameNotifications.StartRun(_device, _time, _folder);
        GameNotifications.Mode = mode;
        GameNotifications.AutoBadging = autoBadging;
        NotificationHandler.Initialize([new GameNotificationChannel("reminders", "Reminders", "About your korrins")]);
    }

    /// <summary>
    /// The minutes count from Start, not from the clock's present time, and may be fractions: 1.9 /
    /// 60 is 1.9 s. With a null id the number is supplied when the notification is scheduled.
    /// </summary>
    private static IGameNotification Reminder(double minutesAhead, int? id = null)
    {
        var n = NotificationHandler.CreateNotification();
        n.Title = "Korrins";
        n.Body = "Come back";
        n.Id = id;
        n.DeliveryTime = Start.DateTime.AddMinutes(minutesAhead);
        return n;
    }

    [Fact]
    public void The_channel_is_registered_with_its_defaults_and_becomes_the_default_one()
    {
        StartLayer(OperatingMode.Queue);

        var channel = Assert.Single(_device.Channels);
        Assert.Equal(new LocalNotificationChannel("reminders", "Reminders", "About your korrins", NotificationStyle.Popup, BypassesDoNotDisturb: false,
            ShowsBadge: true, Lights: false, Vibration: true, PrivacyMode.Public, null), channel);
        Assert.Equal("reminders", NotificationHandler.CreateNotification().Group);
    }

    /// <summary>
    /// In queue mode scheduling gives an id and fills the pending list; the device is reached when
    /// focus is lost. By then the reminder 1.9 s ahead is too near, so it is neither sent nor kept,
    /// and the file holds only the one two hours ahead.
    /// </summary>
    [Fact]
    public void Queue_mode_sends_at_backgrounding_drops_what_is_due_within_two_seconds_and_keeps_the_sent_ones_in_the_file()
    {
        StartLayer(OperatingMode.Queue);
        var later = NotificationHandler.ScheduleNotification(Reminder(120))!;
        var soon = NotificationHandler.ScheduleNotification(Reminder(1.9 / 60))!;

        Assert.Empty(_device.Scheduled);
        Assert.NotNull(later.Notification.Id);
        Assert.True(later.Notification.Id >= 0);

        NotificationHandler.OnFocusAction(false);

        var sent = Assert.Single(_device.Scheduled);
        Assert.Equal(later.Notification.Id, sent.Key);
        Assert.Equal(LocalNotificationStyle.BigText, sent.Value.Notification.Style);
        Assert.False(soon.Notification.Scheduled);
        Assert.DoesNotContain(soon, GameNotifications.PendingNotifications!);
        var saved = new DefaultSerializer(FilePath).Deserialize(GameNotifications.Platform!);
        Assert.Equal(later.Notification.Id, Assert.Single(saved!).Id);
    }

    /// <summary>
    /// Together with the 1.9 s case this encloses the limit from above: 3 s ahead is far enough to
    /// be sent.
    /// </summary>
    [Fact]
    public void One_due_in_three_seconds_is_still_sent()
    {
        StartLayer(OperatingMode.Queue);
        NotificationHandler.ScheduleNotification(Reminder(3.0 / 60));

        NotificationHandler.OnFocusAction(false);

        Assert.Single(_device.Scheduled);
    }

    /// <summary>
    /// The reminder has no id, so the number the service returns, 101, is written back into it.
    /// Cancelling later depends on that number.
    /// </summary>
    [Fact]
    public void Without_queue_a_notification_goes_out_at_once_with_the_id_the_service_gives()
    {
        StartLayer(OperatingMode.NoQueue);

        var pending = NotificationHandler.ScheduleNotification(Reminder(120))!;

        Assert.Equal(101, pending.Notification.Id);
        Assert.True(pending.Notification.Scheduled);
        Assert.True(_device.Scheduled.ContainsKey(101));
    }

    /// <summary>
    /// This mode sends nothing again, so losing focus writes a file with an empty list. On return
    /// the device is told to cancel everything and the pending list is emptied.
    /// </summary>
    [Fact]
    public void Clearing_without_rescheduling_cancels_everything_on_return_and_saves_nothing()
    {
        StartLayer(OperatingMode.QueueAndClear);
        NotificationHandler.ScheduleNotification(Reminder(120));
        NotificationHandler.OnFocusAction(false);
        Assert.Single(_device.Scheduled);
        Assert.Empty(new DefaultSerializer(FilePath).Deserialize(GameNotifications.Platform!)!);

        NotificationHandler.OnFocusAction(true);

        Assert.Empty(_device.Scheduled);
        Assert.Equal("cancel all", _device.Calls[^1]);
        Assert.Empty(GameNotifications.PendingNotifications!);
    }

    [Fact]
    public void Clearing_and_rescheduling_sends_what_the_file_holds_again_and_keeps_it_across_the_next_trip()
    {
        StartLayer(OperatingMode.QueueClearAndReschedule);
        var platform = GameNotifications.Platform!;
        var kept = platform.CreateNotification();
        kept.Id = 42;
        kept.DeliveryTime = Start.DateTime.AddHours(1);
        var past = platform.CreateNotification();
        past.Id = 43;
        past.DeliveryTime = Start.DateTime.AddHours(-1);
        // The file is written after the layer has started because the return to the foreground
        // reads it. The record an hour past is dropped, while id 42 joins the pending list marked
        // for rescheduling. The next loss of focus sends it and saves it once more.
        new DefaultSerializer(FilePath).Serialize([new PendingNotification(kept), new PendingNotification(past)]);

        NotificationHandler.OnFocusAction(true);
        var pending = Assert.Single(GameNotifications.PendingNotifications!);
        Assert.Equal(42, pending.Notification.Id);
        Assert.True(pending.Reschedule);

        NotificationHandler.OnFocusAction(false);

        Assert.True(_device.Scheduled.ContainsKey(42));
        Assert.Equal(42, Assert.Single(new DefaultSerializer(FilePath).Deserialize(platform)!).Id);
    }

    [Fact]
    public void Auto_badging_numbers_by_delivery_time_then_clears_the_numbers_it_gave()
    {
        // The reminders are scheduled in the order 300, 100, 200 minutes, so numbering by order of
        // scheduling would fail the checks below. Losing focus also leaves the pending list sorted
        // by delivery time.
        StartLayer(OperatingMode.Queue, autoBadging: true);
        var third = NotificationHandler.ScheduleNotification(Reminder(300, id: 3))!;
        var first = NotificationHandler.ScheduleNotification(Reminder(100, id: 1))!;
        var second = NotificationHandler.ScheduleNotification(Reminder(200, id: 2))!;

        NotificationHandler.OnFocusAction(false);

        Assert.Equal(1, _device.Scheduled[1].Notification.Number);
        Assert.Equal(2, _device.Scheduled[2].Notification.Number);
        Assert.Equal(3, _device.Scheduled[3].Notification.Number);
        Assert.Equal([first, second, third], GameNotifications.PendingNotifications!);
        // The service got its numbers; the layer's own copies hold none once they are sent.
        Assert.All(GameNotifications.PendingNotifications!, p => Assert.Null(p.Notification.BadgeNumber));
    }

    /// <summary>
    /// A delivery reported by the device in the foreground raises one event and removes the entry.
    /// The second half restarts the layer in queue mode, where an update reports what is past its
    /// time: the reminder is due after 1 minute, so the first update leaves it and the one at 1.5
    /// minutes announces it.
    /// </summary>
    [Fact]
    public void A_delivery_in_the_foreground_is_announced_once_and_leaves_the_list_and_expired_ones_leave_in_queue_mode()
    {
        StartLayer(OperatingMode.NoQueue);
        var delivered = new List<PendingNotification>();
        GameNotifications.LocalNotificationDelivered += delivered.Add;
        var pending = NotificationHandler.ScheduleNotification(Reminder(120))!;

        _device.Deliver(pending.Notification.Id!.Value);

        Assert.Equal([pending], delivered);
        Assert.Empty(GameNotifications.PendingNotifications!);

        StartLayer(OperatingMode.Queue);
        var expired = new List<PendingNotification>();
        GameNotifications.LocalNotificationExpired += expired.Add;
        var due = NotificationHandler.ScheduleNotification(Reminder(1))!;
        NotificationHandler.OnUpdateAction();
        Assert.Empty(expired);
        _time.Advance(TimeSpan.FromMinutes(1.5));
        NotificationHandler.OnUpdateAction();
        Assert.Equal([due], expired);
    }

    /// <summary>
    /// The same delivery that is announced in the foreground raises no event once focus is lost.
    /// </summary>
    [Fact]
    public void In_the_background_a_delivery_is_not_announced()
    {
        StartLayer(OperatingMode.NoQueue);
        var delivered = new List<PendingNotification>();
        GameNotifications.LocalNotificationDelivered += delivered.Add;
        var pending = NotificationHandler.ScheduleNotification(Reminder(120))!;
        NotificationHandler.OnFocusAction(false);

        _device.Deliver(pending.Notification.Id!.Value);

        Assert.Empty(delivered);
    }

    [Fact]
    public void Cancel_and_dismiss_reach_the_service()
    {
        StartLayer(OperatingMode.NoQueue);
        var a = NotificationHandler.ScheduleNotification(Reminder(120))!;
        NotificationHandler.ScheduleNotification(Reminder(130));

        NotificationHandler.CancelNotification(a.Notification.Id!.Value);
        NotificationHandler.DismissNotification(7);
        NotificationHandler.DismissAllNotifications();
        NotificationHandler.CancelAllNotifications();

        // Calls recorded while the layer started are skipped. The service numbers the two
        // reminders 101 and 102, and dismissing 7 is passed on although no such id was sent.
        Assert.Equal(["send 101", "send 102", "cancel 101", "dismiss 7", "dismiss all", "cancel all"], _device.Calls.Skip(_device.Calls.IndexOf("send 101")));
        Assert.Empty(GameNotifications.PendingNotifications!);
    }

    /// <summary>
    /// Before Initialize the state check comes ahead of the argument check, so even a null
    /// notification gives the InvalidOperationException. Afterwards the handler answers null with
    /// null, while the platform beneath it throws for null and for a foreign type.
    /// </summary>
    [Fact]
    public void The_layers_errors_have_their_messages()
    {
        GameNotifications.StartRun(_device, _time, _folder);
        Assert.Equal("Must call Initialize() first.", Assert.Throws<InvalidOperationException>(NotificationHandler.CreateNotification).Message);
        Assert.Equal("Must call Initialize() first.", Assert.Throws<InvalidOperationException>(() => NotificationHandler.ScheduleNotification(null!)).Message);
        Assert.Equal("Must call Initialize() first.", Assert.Throws<InvalidOperationException>(() => NotificationHandler.CancelNotification(1)).Message);
        Assert.Equal("Must call Initialize() first.", Assert.Throws<InvalidOperationException>(NotificationHandler.DismissAllNotifications).Message);
        NotificationHandler.OnFocusAction(false); // nothing to do before initialisation

        NotificationHandler.Initialize([new GameNotificationChannel("a", "A", "")]);
        Assert.Equal("NotificationsManager already initialized.",
            Assert.Throws<InvalidOperationException>(() => NotificationHandler.Initialize([new GameNotificationChannel("a", "A", "")])).Message);
        Assert.Null(NotificationHandler.ScheduleNotification(null!));

        var platform = GameNotifications.Platform!;
        Assert.Equal("gameNotification", Assert.Throws<ArgumentNullException>(() => platform.ScheduleNotification(null!)).ParamName);
        Assert.Equal("Notification provided to ScheduleNotification isn't an AndroidGameNotification.",
            Assert.Throws<InvalidOperationException>(() => platform.ScheduleNotification(new ForeignNotification())).Message);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => platform.CreateNotification().DeliveryTime = null).ParamName);
    }

    /// <summary>
    /// Ten ticks are one microsecond, so the 2,000 times lie within 2 ms and each must give its own
    /// id. 50 ticks is the time behind ids[5]; asking again has to give the same id, so it can't
    /// come from a counter or a random number.
    /// </summary>
    [Fact]
    public void Generated_ids_are_never_negative_and_differ_from_one_microsecond_to_the_next()
    {
        var ids = Enumerable.Range(0, 2000).Select(i => GameNotifications.GenerateId(new DateTime(2026, 1, 31, 23, 59, 59).AddTicks(i * 10))).ToList();

        Assert.All(ids, id => Assert.True(id >= 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(ids[5], GameNotifications.GenerateId(new DateTime(2026, 1, 31, 23, 59, 59).AddTicks(50)));
    }

    /// <summary>
    /// xUnit calls this after each test. An I/O error during the clean-up is swallowed so that it
    /// doesn't fail a test that has passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Implements the interface without being the platform's own notification type, which is what
    /// makes ScheduleNotification refuse it.
    /// </summary>
    private sealed class ForeignNotification : IGameNotification
    {
        public int? Id { get; set; }

        public string? Title { get; set; }

        public string? Body { get; set; }

        public string? Subtitle { get; set; }

        public string? Group { get; set; }

        public int? BadgeNumber { get; set; }

        public DateTime? DeliveryTime { get; set; }

        public bool Scheduled => false;

        public string? SmallIcon { get; set; }

        public string? LargeIcon { get; set; }
    }
}
