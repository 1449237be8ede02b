/*
 * Runs the whole game headless and checks when leaving it schedules a reminder, when coming back
 * counts one, and what survives a restart. StartedGame writes a save, starts a GameFixture at a
 * chosen local time and steps it until loaded. The tests then drive it from outside by switching
 * focus, moving the wall clock or shutting the loop down, and they read the outcome from the
 * recorded notifications, the NotificationManager and the save file. The restart tests start a
 * second game on the first one's data folder, so the first run's state must be on disk before the
 * second starts.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Notifications;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Localization;

namespace Korrins.Game.Tests.Notifications;

/// <summary>The reminder in the whole headless game, on a fake clock in a time zone two hours east of UTC.</summary>
public sealed class ReminderTests : IDisposable
{
    // A restarted game keeps the folder it starts from; the test removes it.
    private readonly List<string> _restartFolders = [];

    /// <summary>
    /// Fixed offset with no daylight saving rules, so results do not depend on the machine's zone.
    /// Local midnight falls at 22:00 UTC, which lets a test tell the local day from the UTC day.
    /// </summary>
    private static readonly TimeZoneInfo East2 = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    /// <summary>
    /// Local(23, 12, 0) is noon on 23 December 2026 in the test zone, which is 10:00 UTC.
    /// </summary>
    private static DateTimeOffset Local(int day, int hour, int minute) => new(2026, 12, day, hour, minute, 0, TimeSpan.FromHours(2));

    /// <summary>
    /// The save is written through the fixture's folder callback, because the folder is known only
    /// there. The caller owns the returned game and disposes it.
    /// </summary>
    private static GameFixture StartedGame(DateTimeOffset localStart, bool flying = true, string? dataFolder = null, Action<NotificationsSaveEntry>? entry = null)
    {
        var game = new GameFixture(folder => WriteSave(folder, flying, entry), start: localStart, localTimeZone: East2, dataFolder: dataFolder);
        game.StepUntilLoaded();
        return game;
    }

    private static void WriteSave(string dataFolder, bool flying, Action<NotificationsSaveEntry>? entry)
    {
        var path = Path.Combine(dataFolder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName);
        // A restart must load what the first run saved, so a file already there is left alone;
        // overwriting it would erase the reminder record under test.
        if (File.Exists(path))
        {
            return;
        }

        // The save time is 12:00 local on the 20th, days before the start times used by the tests.
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 20, 10, 0, 0, TimeSpan.Zero) };
        save.PlayerInfoSaveEntryDto.Money = "100";
        save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 3;
        // This single parked item is the save's source of offline earnings: with IsFlying false no
        // reminder is scheduled at all.
        save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 3, IsFlying = flying } });
        entry?.Invoke(save.NotificationsSaveEntry);
        // File.WriteAllText does not create missing folders, so the save folder has to exist
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializerQuorv.SerializeNoFormatting(save));
    }

    // The frames of start-up move the clock by a few hundredths of a second.
    private static DateTimeOffset? Seconds(DateTimeOffset? t) => t is { } v ? new DateTimeOffset(v.Ticks - (v.Ticks % TimeSpan.TicksPerSecond), v.Offset) : null;

    /// <summary>
    /// Cuts off the fraction instead of rounding: 14:00:00.05 becomes 14:00:00, which can be
    /// compared with an exact expected time.
    /// </summary>
    private static DateTime Seconds(DateTime t) => new(t.Ticks - (t.Ticks % TimeSpan.TicksPerSecond));

    private static NotificationManager Reminders(GameFixture game) => game.Host.Scene.FindComponent<NotificationManager>()!;

    private static List<LocalNotificationRecord> Sent(GameFixture game) => [.. game.Notifications.Scheduled.Values.Select(v => v.Notification)];

    /// <summary>
    /// The night runs from 00:00 up to but not including 08:00: 07:59 is refused and 08:00
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(7, 59, false, 0, 0)]
    [InlineData(8, 0, true, 10, 0)]
    [InlineData(0, 0, false, 0, 0)]
    [InlineData(23, 30, true, 1, 30)] // the hour of scheduling counts: delivered at 01:30 the next day
    public void Losing_focus_schedules_a_reminder_two_hours_ahead_outside_the_night(int hour, int minute, bool expected, int deliveryHour, int deliveryMinute)
    {
        using var game = StartedGame(Local(23, hour, minute));

        game.Host.Loop.SetFocused(false);

        var sent = Sent(game);
        if (!expected)
        {
            Assert.Empty(sent);
            // A refused reminder must leave no date behind, or a later return would count one that
            // was never sent.
            Assert.Null(Reminders(game).LastNotificationDate);
            return;
        }

        var reminder = Assert.Single(sent);
        // From 23:30 on the 23rd this gives 01:30 on the 24th, so the expected day comes from here
        // and only hour and minute from the test data.
        var delivery = Local(23, hour, minute).AddHours(2);
        Assert.Equal(new DateTime(2026, 12, delivery.Day, deliveryHour, deliveryMinute, 0), Seconds(reminder.FireTime));
        Assert.Equal(delivery, Seconds(Reminders(game).LastNotificationDate));
        Assert.Equal("Korrins", reminder.Title);
        Assert.Equal("icon_0", reminder.SmallIcon);
        Assert.Equal("icon_1", reminder.LargeIcon);
        var player = game.Get<PlayerInfoController>();
        // The expected amount is calculated from the same save over the same two hours as the
        // delay. The check against "0" below keeps the text comparison from passing on an empty
        // reward.
        var amount = player.CalculateTotalOfflineEarnings(game.Get<SaveManager>().GetSaveFile()!, TimeSpan.FromHours(2)).ToString();
        Assert.NotEqual("0", amount);
        Assert.Equal("Korrinmaster, your korrins brought you " + amount + " gold! 💰 Get it! ♥ 🐉", reminder.Text);
    }

    [Fact]
    public void The_reminder_is_written_in_the_language_the_game_speaks_when_it_is_scheduled()
    {
        using var game = StartedGame(Local(23, 12, 0));
        // Switched after loading and before focus is lost, so a text prepared at start-up would
        // still be English and fail.
        game.Get<LocalizationManager>().CurrentLanguage = "German";

        game.Host.Loop.SetFocused(false);

        var amount = Reminders(game).MoneyCount;
        Assert.NotEqual("0", amount);
        Assert.Equal("Korrinmeister, deine Korrins haben dir " + amount + " Gold eingebracht! 💰 Hol es dir! ♥ 🐉", Assert.Single(Sent(game)).Text);
        Assert.Equal("Korrins", Assert.Single(Sent(game)).Title);
    }

    [Fact]
    public void With_nothing_flying_in_the_last_save_no_reminder_is_scheduled()
    {
        using var game = StartedGame(Local(23, 12, 0), flying: false);

        game.Host.Loop.SetFocused(false);

        Assert.Empty(Sent(game));
    }

    [Fact]
    public void Three_delivered_reminders_a_day_stop_the_fourth_and_the_next_local_day_starts_a_new_count()
    {
        using var game = StartedGame(Local(23, 9, 0));
        var reminders = Reminders(game);
        // Leaves at 09:00, 11:00 and 13:00 and returns each time exactly when the reminder is due,
        // which already counts as delivered. Nothing calls Deliver, so the entries stay in
        // Scheduled and its count adds up over the whole test.
        for (var i = 1; i <= 3; i++)
        {
            game.Host.Loop.SetFocused(false);
            Assert.Equal(i, game.Notifications.Scheduled.Count);
            game.Host.AdvanceWallClock(TimeSpan.FromHours(2));
            game.Host.Loop.SetFocused(true);
            Assert.Equal(i, reminders.NotificationsCount);
        }

        // 15:00: three counted today.
        game.Host.Loop.SetFocused(false);
        Assert.Equal(3, game.Notifications.Scheduled.Count);
        game.Host.Loop.SetFocused(true);

        // 01:00 the next local day (23:00 UTC, still the 23rd in UTC): a new day, but the night.
        game.Host.AdvanceWallClock(TimeSpan.FromHours(10));
        game.Host.Loop.SetFocused(false);
        // The count goes back to zero although the night forbids a reminder, so the change of day
        // must be handled whether or not one is scheduled.
        Assert.Equal(0, reminders.NotificationsCount);
        Assert.Equal(Local(24, 1, 0), Seconds(reminders.CacheSaveDateTime));
        Assert.Equal(3, game.Notifications.Scheduled.Count);
        game.Host.Loop.SetFocused(true);

        // 08:00 the next day: the count starts again.
        game.Host.AdvanceWallClock(TimeSpan.FromHours(7));
        game.Host.Loop.SetFocused(false);
        // Three from the day before plus the new one.
        Assert.Equal(4, game.Notifications.Scheduled.Count);
    }

    [Fact]
    public void Coming_back_dismisses_the_shown_reminders_and_counts_a_passed_one()
    {
        using var game = StartedGame(Local(23, 12, 0));
        var reminders = Reminders(game);
        game.Host.Loop.SetFocused(false);
        var id = Assert.Single(game.Notifications.Scheduled.Keys);
        game.Host.AdvanceWallClock(TimeSpan.FromHours(2));
        // Puts a reminder on display first, so that the empty Displayed after the return means
        // something was dismissed.
        game.Notifications.Deliver(id);

        game.Host.Loop.SetFocused(true);

        Assert.Empty(game.Notifications.Displayed);
        Assert.Contains("dismiss all", game.Notifications.Calls);
        Assert.Equal(1, reminders.NotificationsCount);
    }

    [Fact]
    public void Regaining_focus_before_the_time_takes_the_reminder_back_and_counts_nothing()
    {
        using var game = StartedGame(Local(23, 12, 0));
        var reminders = Reminders(game);
        game.Host.Loop.SetFocused(false);
        Assert.Single(game.Notifications.Scheduled);
        // One minute short of the two hours, so the reminder is still pending on return.
        game.Host.AdvanceWallClock(TimeSpan.FromMinutes(119));

        game.Host.Loop.SetFocused(true);

        // It would otherwise pop up a minute later, while the player plays.
        Assert.Empty(game.Notifications.Scheduled);
        // The game's own pending list has to be emptied along with the platform's schedule.
        Assert.Empty(GameNotifications.PendingNotifications!);
        Assert.Null(reminders.LastNotificationDate);
        // The clock reaches 14:04, past the cancelled 14:00, so a due date left behind would show
        // up as a count.
        game.Host.AdvanceWallClock(TimeSpan.FromMinutes(5));
        Assert.Equal(0, reminders.NotificationsCount);

        // Leaving again schedules a new one, two hours from then.
        game.Host.Loop.SetFocused(false);
        Assert.Equal(new DateTime(2026, 12, 23, 16, 4, 0), Seconds(Assert.Single(Sent(game)).FireTime));
        Assert.Equal(0, reminders.NotificationsCount);
    }

    [Fact]
    public void Losing_focus_then_shutting_down_schedules_a_second_reminder()
    {
        using var game = StartedGame(Local(23, 12, 0));
        var reminders = Reminders(game);
        game.Host.Loop.SetFocused(false);
        game.Host.AdvanceWallClock(TimeSpan.FromMinutes(5));

        // Shutdown comes without focus returning, so the 14:00 reminder is not taken back. The new
        // one is due at 14:05, and LastNotificationDate keeps the later time.
        game.Host.Loop.Shutdown();

        Assert.Equal(2, GameNotifications.PendingNotifications!.Count);
        Assert.Equal(Local(23, 14, 5), Seconds(reminders.LastNotificationDate));
    }

    [Fact]
    public void The_saved_record_survives_a_restart_and_a_reminder_due_meanwhile_is_counted_at_load()
    {
        // The first run's folder is the second run's; the second removes it.
        var first = StartedGame(Local(23, 12, 0));
        var folder = first.DataFolder;
        first.Host.Loop.SetFocused(false);
        first.Host.AdvanceWallClock(TimeSpan.FromSeconds(10));
        first.Host.Step();
        first.Host.Loop.Shutdown();

        var saved = JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName)))!;
        // The file holds the due time set when focus was lost at 12:00, not one two hours after
        // the shutdown ten seconds later.
        Assert.Equal(Local(23, 14, 0), Seconds(saved.NotificationsSaveEntry.LastNotificationDate));
        Assert.Equal(Local(23, 12, 0), Seconds(saved.NotificationsSaveEntry.Date));

        _restartFolders.Add(folder);
        // Starts half an hour after the due time of 14:00, so loading alone must count the
        // reminder. The counting day keeps its 12:00 date, as it is still the same local day.
        using var second = StartedGame(Local(23, 14, 30), dataFolder: folder);
        Assert.Equal(1, Reminders(second).NotificationsCount);
        Assert.Equal(Local(23, 12, 0), Seconds(Reminders(second).CacheSaveDateTime));
        // Saves and reads the file again to show that the new count reaches the disk and not just
        // memory.
        second.Get<SaveManager>().SaveNow();
        saved = JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(second.SavePath))!;
        Assert.Equal(1, saved.NotificationsSaveEntry.NotificationsCount);
        Assert.Equal(Local(23, 12, 0), Seconds(saved.NotificationsSaveEntry.Date));
    }

    [Fact]
    public void A_reminder_counted_on_return_is_not_counted_again_after_a_restart()
    {
        var first = StartedGame(Local(23, 12, 0));
        first.Host.Loop.SetFocused(false);
        first.Host.AdvanceWallClock(TimeSpan.FromHours(2));
        first.Host.Loop.SetFocused(true);
        Assert.Equal(1, Reminders(first).NotificationsCount);
        // The first game is not shut down, so this call is what puts the count on disk for the
        // second one.
        first.Get<SaveManager>().SaveNow();

        _restartFolders.Add(first.DataFolder);
        using var second = StartedGame(Local(23, 14, 5), dataFolder: first.DataFolder);

        // If the saved record still held the due time of 14:00, the start at 14:05 would count it
        // again and give 2.
        Assert.Equal(1, Reminders(second).NotificationsCount);
    }

    [Fact]
    public void A_new_game_starts_its_counting_day_now()
    {
        // No save is written here, so the counting day can come only from the clock.
        using var game = new GameFixture(start: Local(23, 12, 0), localTimeZone: East2);
        game.StepUntilLoaded();

        Assert.Equal(Local(23, 12, 0), Seconds(Reminders(game).CacheSaveDateTime));
    }

    public void Dispose()
    {
        foreach (var folder in _restartFolders)
        {
            // A folder that is already gone raises DirectoryNotFoundException, which is an
            // IOException, so clean-up does not fail a test that passed.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
