/*
 * Runs the desktop notification service against a private session bus and a recording server, with
 * a fake clock deciding when reminders fall due. A test schedules reminders, advances the clock,
 * waits for the bus traffic and compares what the server recorded. The bus works in real time, so
 * assertions wait through Eventually, WhenIdle or a polling loop. Step is what hands arrivals back
 * to the game. Other cases cover a missing bus, a missing notification service, a jumping wall
 * clock and the game's own notification layer on top.
 */
using Korrins.Desktop.Services;
using Korrins.Game.Notifications;
using Korrins.Runtime.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Desktop.Tests.Services;

public sealed class DesktopNotificationServiceTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds a reminder due the given number of hours after Start; fractions work, so 1.5 means
    /// 13:30.
    /// </summary>
    private static LocalNotificationRecord Reminder(double hoursAhead) => new()
    {
        Title = "Korrins",
        Text = "Korrinmaster, your korrins brought you 12K gold! 💰 Get it! ♥ 🐉",
        FireTime = Start.DateTime.AddHours(hoursAhead),
    };

    /// <summary>
    /// Polls in real time, because bus messages do not follow the fake clock. Null means "not yet",
    /// and 200 tries 25 ms apart give up after about five seconds.
    /// </summary>
    private static async Task<T> Eventually<T>(Func<T?> probe, string what)
        where T : class
    {
        for (var i = 0; i < 200; i++)
        {
            if (probe() is { } value)
            {
                return value;
            }

            await Task.Delay(25);
        }

        throw new Xunit.Sdk.XunitException("Timed out waiting for " + what);
    }

    [Fact]
    public async Task A_reminder_reaches_the_desktop_when_its_time_comes_and_the_game_hears_of_it_in_the_next_frame()
    {
        using var bus = new PrivateSessionBus();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        var time = new FakeTimeProvider(Start);
        using var sessionBus = new SessionBus(bus.Address);
        using var service = new DesktopNotificationService(sessionBus, time);
        var arrived = new List<(string? Text, int Id, string Channel)>();
        service.NotificationArrived += (n, id, channel) => arrived.Add((n.Text, id, channel));
        service.RegisterChannel(new LocalNotificationChannel("reminders", "Reminders", "", NotificationStyle.Popup, false, true, false, true,
            PrivacyMode.Public, null));

        var id = service.SendNotification(Reminder(2), "reminders");
        // One minute short of the two hours, so nothing may have been sent yet.
        time.Advance(TimeSpan.FromMinutes(119));
        await service.WhenIdle();
        Assert.Empty(server.Notifications);

        time.Advance(TimeSpan.FromMinutes(1));
        var shown = await Eventually(() => server.Notifications.TryPeek(out var n) ? n : null, "the notification on the bus");

        Assert.Equal("Korrins", shown.Application);
        Assert.Equal("Korrins", shown.Summary);
        Assert.Equal("Korrinmaster, your korrins brought you 12K gold! 💰 Get it! ♥ 🐉", shown.Body);
        // In the desktop notification protocol, 0 replaces nothing, a timeout of -1 leaves the
        // duration to the server, and urgency 1 is normal.
        Assert.Equal(0u, shown.Replaces);
        Assert.Equal(-1, shown.Timeout);
        Assert.Equal("1", shown.Hints["urgency"]);
        // The desktop already shows it, but the event waits for Step, so the game's handler runs
        // within a frame.
        Assert.Empty(arrived);
        // The server can record the call before the service has handled the reply, so let the
        // service finish before stepping.
        await service.WhenIdle();
        service.Step(0f, 0f);
        Assert.Equal([(Reminder(2).Text, id, "reminders")], arrived);

        // Dismissing it closes it on the desktop.
        service.RemoveDisplayed(id);
        // Eventually needs a reference type, so the numeric id is boxed. It is the server's own
        // id, not the one SendNotification returned.
        await Eventually(() => server.Closed.TryPeek(out var closed) ? (object)closed : null, "the close call");
        Assert.Equal(shown.Id, Assert.Single(server.Closed));
    }

    [Fact]
    public async Task A_cancelled_reminder_never_shows_and_dismissing_all_closes_every_shown_one()
    {
        using var bus = new PrivateSessionBus();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        var time = new FakeTimeProvider(Start);
        using var sessionBus = new SessionBus(bus.Address);
        using var service = new DesktopNotificationService(sessionBus, time);

        var cancelled = service.SendNotification(Reminder(1), "reminders");
        var kept = service.SendNotification(Reminder(1), "reminders");
        service.SendNotification(Reminder(3), "reminders", 77);
        service.CancelScheduled(cancelled);
        service.SendNotification(Reminder(1.5), "reminders", 77); // replaces the one for 3 hours
        // One id was cancelled and 77 was given twice, so two remain; sending again under a known
        // id must not add a second entry.
        Assert.Equal([kept, 77], service.ScheduledIds.Order());

        time.Advance(TimeSpan.FromHours(2));
        await Eventually(() => server.Notifications.Count == 2 ? server.Notifications : null, "two notifications");
        await service.WhenIdle();
        // Moves on to four hours, past the replaced reminder's three. Had it still been scheduled,
        // a third notification would appear.
        time.Advance(TimeSpan.FromHours(2));
        await service.WhenIdle();
        Assert.Equal(2, server.Notifications.Count);

        service.CancelAllScheduled();
        service.RemoveAllDisplayed();
        await Eventually(() => server.Closed.Count == 2 ? server.Closed : null, "two close calls");
        // Both sides are sorted, so the order in which the close calls arrive does not matter.
        Assert.Equal(server.Notifications.Select(n => n.Id).Order(), server.Closed.Order());
    }

    [Fact]
    public async Task Without_a_bus_one_line_is_logged_and_everything_else_goes_on()
    {
        using var log = LogCapture.Begin();
        var time = new FakeTimeProvider(Start);
        using var sessionBus = new SessionBus("unix:path=/nonexistent/korrins-test-bus");
        using var service = new DesktopNotificationService(sessionBus, time);

        // Due at once, so the send is attempted and fails. An id still comes back, and the
        // removals below must accept it.
        var id = service.SendNotification(Reminder(0), "reminders");
        time.Advance(TimeSpan.FromSeconds(1));
        service.RemoveDisplayed(id);
        service.RemoveAllDisplayed();
        await service.WhenIdle();
        service.Step(0f, 0f);

        // Counts entries of every level, so the failed send and both removals together may log
        // only this line.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.StartsWith("Desktop notifications are not available (cannot reach the session bus", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A clock whose wall time can move on its own: the monotonic time (timers, timestamps) stands still through a
    /// laptop's sleep or a change of the clock, only the wall time jumps.
    /// </summary>
    private sealed class WallClock(DateTimeOffset start) : FakeTimeProvider(start)
    {
        /// <summary>
        /// Changing this fires no timer by itself; timers run when Advance is called.
        /// </summary>
        public TimeSpan Jumped { get; set; }

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Jumped;

        /// <summary>
        /// Taken from the base clock without Jumped, so measured intervals ignore a jump, while
        /// Advance moves both clocks.
        /// </summary>
        public override long GetTimestamp() => base.GetUtcNow().UtcTicks;

        /// <summary>
        /// Must match the unit of GetTimestamp, 100-nanosecond ticks, or elapsed times would be
        /// scaled wrongly.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }

    public static TheoryData<string, double, double> WallClockJumps => new()
    {
        // What happened, the reminder's time (hours ahead), how far the wall clock jumps (hours).
        { "the clock set two hours on", 1.5, 2 },
        { "a sleep of three hours", 2, 3 },
    };

    [Theory]
    [MemberData(nameof(WallClockJumps))]
    public async Task A_reminder_whose_time_came_while_the_timers_stood_still_shows_once_within_a_second(string what, double dueHours, double jumpHours)
    {
        using var bus = new PrivateSessionBus();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        var time = new WallClock(Start);
        using var sessionBus = new SessionBus(bus.Address);
        using var service = new DesktopNotificationService(sessionBus, time);
        service.SendNotification(Reminder(dueHours), "reminders");
        // Lies one hour beyond the jump, at 3 or 4 hours, and must stay scheduled. It shows that a
        // jump releases only what is really due.
        service.SendNotification(Reminder(jumpHours + 1), "reminders");

        time.Jumped = TimeSpan.FromHours(jumpHours);
        await service.WhenIdle();
        Assert.True(server.Notifications.IsEmpty, what + ": shown before the next look at the clock");
        time.Advance(TimeSpan.FromSeconds(1));
        await Eventually(() => server.Notifications.IsEmpty ? null : server.Notifications, what + ": the reminder on the bus");
        // Thirty more looks at the clock must not send the same reminder again, and they stay far
        // short of the second one's time.
        for (var i = 0; i < 30; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1));
        }

        await service.WhenIdle();
        Assert.Single(server.Notifications);
        Assert.Single(service.ScheduledIds);
    }

    [Fact]
    public async Task A_clock_set_back_does_not_hold_a_reminder_back()
    {
        using var bus = new PrivateSessionBus();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        var time = new WallClock(Start);
        using var sessionBus = new SessionBus(bus.Address);
        using var service = new DesktopNotificationService(sessionBus, time);
        service.SendNotification(Reminder(2), "reminders");

        // Lets one second pass while both clocks agree, before the wall clock goes back five
        // hours.
        time.Advance(TimeSpan.FromSeconds(1));
        time.Jumped = TimeSpan.FromHours(-5);
        time.Advance(TimeSpan.FromMinutes(119));
        await service.WhenIdle();
        Assert.True(server.Notifications.IsEmpty);
        // 2 hours and 1 second have now really passed, though the wall clock reads 09:00:01 and
        // not 14:00. Waiting for the wall time alone would delay the reminder by five hours.
        time.Advance(TimeSpan.FromMinutes(1));
        await Eventually(() => server.Notifications.IsEmpty ? null : server.Notifications, "the reminder two hours on");
    }

    [Fact]
    public async Task A_bus_without_a_notification_service_is_also_one_line()
    {
        using var bus = new PrivateSessionBus();
        using var log = LogCapture.Begin();
        var time = new FakeTimeProvider(Start);
        using var sessionBus = new SessionBus(bus.Address);
        using var service = new DesktopNotificationService(sessionBus, time);

        service.SendNotification(Reminder(0), "reminders");
        // A second reminder gives the failure a chance to be logged twice, which the exact list
        // below would catch.
        service.SendNotification(Reminder(0), "reminders");
        time.Advance(TimeSpan.FromSeconds(1));
        // Real time for the bus to answer that nobody owns the notification service; the fake
        // clock does not drive that.
        await Task.Delay(100);
        await service.WhenIdle();

        Assert.Equal(["Desktop notifications are not available (no notification service on the session bus): the game goes on without reminders"],
            log.Messages(LogLevel.Information));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}

/// <summary>
/// Drives the game's notification layer through the real desktop service. That layer is used
/// through static members, so StartRun has to hand it this test's service, clock and folder first,
/// and OnDestroyAction ends the run.
/// </summary>
public sealed class GameRemindersOnTheDesktopBusTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance, so no notifications.bin from another run is picked up.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-bus-" + Guid.NewGuid().ToString("N"));

    public GameRemindersOnTheDesktopBusTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public async Task The_notification_layer_sends_at_backgrounding_and_dismisses_on_return_through_the_desktop()
    {
        using var bus = new PrivateSessionBus();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        using var sessionBus = new SessionBus(bus.Address);
        using var service = new DesktopNotificationService(sessionBus, time);
        GameNotifications.StartRun(service, time, _folder);
        GameNotifications.Mode = OperatingMode.Queue;
        NotificationHandler.Initialize([new GameNotificationChannel("reminders", "Reminders", "")]);
        var reminder = NotificationHandler.CreateNotification();
        reminder.Title = "Korrins";
        reminder.Body = "Come back";
        // Taken from the fake clock, so advancing it by two hours reaches exactly this time.
        reminder.DeliveryTime = time.GetLocalNow().DateTime.AddHours(2);
        NotificationHandler.ScheduleNotification(reminder);

        // Losing focus stands for going to the background. By the time it returns,
        // notifications.bin must be on disk.
        NotificationHandler.OnFocusAction(false);
        Assert.True(File.Exists(Path.Combine(_folder, "notifications.bin")));
        time.Advance(TimeSpan.FromHours(2));
        // Waits up to about five seconds for the bus; if nothing comes, the loop just ends and the
        // Single below fails.
        for (var i = 0; i < 200 && server.Notifications.IsEmpty; i++)
        {
            await Task.Delay(25);
        }

        var shown = Assert.Single(server.Notifications);
        Assert.Equal("Come back", shown.Body);
        await service.WhenIdle();
        service.Step(0f, 0f);

        // Focus comes back before the dismissal, the order in which a returning player's game
        // would make these calls.
        NotificationHandler.OnFocusAction(true);
        NotificationHandler.DismissAllNotifications();
        await service.WhenIdle();
        for (var i = 0; i < 200 && server.Closed.IsEmpty; i++)
        {
            await Task.Delay(25);
        }

        Assert.Equal(shown.Id, Assert.Single(server.Closed));
        NotificationHandler.OnDestroyAction();
    }

    public void Dispose()
    {
        // An exception here would fail a test that had passed, so a folder that cannot be deleted
        // for an I/O reason is left behind.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
