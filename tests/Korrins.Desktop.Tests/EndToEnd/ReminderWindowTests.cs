/*
 * Checks end to end that the real window, on losing the focus while a creature flies, stores one
 * reminder due two hours later. The test writes a save, starts the game on it in a chosen time
 * zone, gives the window the focus and takes it away, then waits for the reminder file. Only after
 * the game has closed does it read that file back, through the game's own serializer and a
 * notification service that does nothing. The zone offset worked out at the start is needed again
 * at the end, to compare the delivery time.
 */
using Korrins.Game.Config;
using Korrins.Game.Notifications;
using Korrins.Game.Save;

namespace Korrins.Desktop.Tests.EndToEnd;

public sealed class ReminderWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-e2e-reminder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsInput: true)]
    public void Losing_the_focus_with_a_creature_flying_writes_the_reminder_two_hours_ahead()
    {
        // A time zone in which it is about noon now, so the night pause never gets in the way.
        var utcHour = DateTime.UtcNow.Hour;
        // C#'s % keeps the sign of the dividend, so 24 is added before the second % to land in 0
        // to 23. At 20 UTC: -8, then 16, which the next step turns into -8, and 20 - 8 is noon.
        var hoursEast = ((12 - utcHour) % 24 + 24) % 24;
        if (hoursEast > 12)
        {
            hoursEast -= 24;
        }

        // Etc zone names carry the opposite sign to the offset: Etc/GMT-5 is five hours east of
        // UTC, so 8 hours west becomes Etc/GMT+8.
        var zone = hoursEast == 0 ? "Etc/GMT" : hoursEast > 0 ? $"Etc/GMT-{hoursEast}" : $"Etc/GMT+{-hoursEast}";
        Assert.Equal(TimeSpan.FromHours(hoursEast), TimeZoneInfo.FindSystemTimeZoneById(zone).BaseUtcOffset); // the time zones are installed
        var data = Path.Combine(_folder, "data");
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = DateTimeOffset.UtcNow };
        save.PlayerInfoSaveEntryDto.Money = "100";
        save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 3;
        save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 3, IsFlying = true } });
        for (var i = 0; i < 3; i++)
        {
            save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto());
        }

        Directory.CreateDirectory(Path.Combine(data, SaveManager.SaveFileLocalFolderName));
        File.WriteAllText(Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));

        // The window takes the focus, then the focus goes to the root window, as when the player clicks elsewhere.
        var file = Path.Combine(data, "notifications.bin");
        // Taken before the start, and its partner after the close, so the two enclose the moment
        // of writing however slow the machine is.
        var before = DateTimeOffset.UtcNow;
        DesktopProcess.Result result;
        // No session bus (and an empty runtime folder, so none is found there), whatever this machine runs.
        var runtime = Directory.CreateDirectory(Path.Combine(_folder, "runtime")).FullName;
        // TZ is set for the game alone; the test process keeps its own zone.
        using (var game = GameWindow.Start(data, environment: new Dictionary<string, string?>
               { ["TZ"] = zone, ["DBUS_SESSION_BUS_ADDRESS"] = null, ["XDG_RUNTIME_DIR"] = runtime }))
        {
            game.WaitUntilPlayable();
            game.Focus();
            game.FocusElsewhere();
            // Waiting before the close shows that the lost focus wrote the file, not the shutdown.
            game.WaitUntil("the reminder written when the window lost the focus, and no bus found",
                () => File.Exists(file) && game.Output.Contains("[Information] Desktop notifications are not available", StringComparison.Ordinal));
            result = game.Close();
        }

        var after = DateTimeOffset.UtcNow;

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.Contains("[Information] Desktop notifications are not available", result.StdOut, StringComparison.Ordinal);
        Assert.True(File.Exists(file), "no notifications.bin\n" + result.StdOut + result.StdErr);
        var platform = new PlatformNotificationAndroid(new NoService());
        var reminder = Assert.Single(new DefaultSerializer(file).Deserialize(platform)!);
        var offset = TimeSpan.FromHours(hoursEast);
        var delivery = reminder.DeliveryTime!.Value;
        // The delivery time is wall-clock time in the game's zone, without an offset, so the UTC
        // bounds are shifted by the same hours before two are added.
        Assert.InRange(delivery, (before + offset).DateTime.AddHours(2), (after + offset).DateTime.AddHours(2));
        Assert.Equal("Korrins", reminder.Title);
        Assert.StartsWith("Korrinmaster, your korrins brought you ", reminder.Body, StringComparison.Ordinal);
        Assert.EndsWith(" gold! 💰 Get it! ♥ 🐉", reminder.Body, StringComparison.Ordinal);
        Assert.Equal("korrins_reminders", reminder.Group);
        Assert.True(reminder.Id >= 0);
    }

    private sealed class NoService : ILocalNotificationService
    {
        public event Action<LocalNotificationRecord, int, string>? NotificationArrived
        {
            // Empty accessors satisfy the interface without storing handlers, as this service
            // never raises the event.
            add { }
            remove { }
        }

        public void RegisterChannel(LocalNotificationChannel channel)
        {
        }

        public int SendNotification(LocalNotificationRecord notification, string channelId) => 0;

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
