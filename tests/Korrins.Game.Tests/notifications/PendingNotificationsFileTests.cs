/*
 * Fixes the binary format in which DefaultSerializer stores pending notifications. Hand-laid bytes
 * check reading and writing against a constant, round trips cover unusual values, and missing,
 * empty or cut files show what a caller gets back. Serialize takes PendingNotification wrappers,
 * while Deserialize returns bare notifications made for the given platform, so tests wrap them
 * again before writing.
 */
using Korrins.Game.Notifications;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Notifications;

public sealed class PendingNotificationsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-notif-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformNotificationAndroid _platform = new(new RecordingNotificationService());

    public PendingNotificationsFileTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, "notifications.bin");

    /// <summary>
    /// Two records laid out by hand: a version byte, the count, then per record the id (presence byte, int32), four
    /// strings (length in 7-bit groups, UTF-8), the badge (presence byte, int32) and the ticks of local clock time.
    /// </summary>
    private static readonly byte[] Golden =
    [
        0x00, // version
        0x02, 0x00, 0x00, 0x00, // two records
        // First: id 7, "Hi", "é", no subtitle, channel "ch", no badge, 2026-12-24 10:00:00.
        0x01, 0x07, 0x00, 0x00, 0x00,
        0x02, (byte)'H', (byte)'i',
        0x02, 0xC3, 0xA9,
        0x00,
        0x02, (byte)'c', (byte)'h',
        0x00,
        0x00, 0xD0, 0x1C, 0xAC, 0xA4, 0x61, 0xDF, 0x08, // 639337032000000000 ticks
        // Second: no id, a 130-byte title (length 130 = 0x82 0x01), empty body, subtitle and channel, badge 3,
        // 2026-12-24 12:30:15.
        0x00,
        0x82, 0x01, .. Enumerable.Repeat((byte)'a', 130),
        0x00,
        0x00,
        0x00,
        0x01, 0x03, 0x00, 0x00, 0x00,
        0x80, 0xA5, 0x78, 0xA9, 0xB9, 0x61, 0xDF, 0x08, // 639337122150000000 ticks
    ];

    /// <summary>
    /// Both directions are checked against fixed bytes, so a format change made alike in reading
    /// and writing, which a round trip would not notice, still fails here.
    /// </summary>
    [Fact]
    public void The_hand_built_file_reads_field_by_field_and_writes_back_byte_for_byte()
    {
        File.WriteAllBytes(FilePath, Golden);
        var serializer = new DefaultSerializer(FilePath);

        var read = serializer.Deserialize(_platform);

        Assert.NotNull(read);
        Assert.Equal(2, read.Count);
        Assert.Equal(7, read[0].Id);
        Assert.Equal("Hi", read[0].Title);
        Assert.Equal("é", read[0].Body);
        Assert.Equal("ch", read[0].Group);
        Assert.Null(read[0].BadgeNumber);
        Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0), read[0].DeliveryTime);
        Assert.Null(read[1].Id);
        Assert.Equal(new string('a', 130), read[1].Title);
        Assert.Equal("", read[1].Body);
        Assert.Equal(3, read[1].BadgeNumber);
        Assert.Equal(new DateTime(2026, 12, 24, 12, 30, 15), read[1].DeliveryTime);

        // With the file gone, the bytes compared below can only come from Serialize and not from
        // the write above.
        File.Delete(FilePath);
        serializer.Serialize([.. read.Select(n => new PendingNotification(n))]);
        Assert.Equal(Golden, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// The 20,000-character body needs a length of three bytes, as two 7-bit groups reach only
    /// 16,383. A null badge and a badge of 0 must stay distinct, and 59 or 120 minutes after 23:30
    /// fall on the next day.
    /// </summary>
    public static TheoryData<string, int?, string, string, int?, int> RoundTrips => new()
    {
        { "plain", 1, "Korrins", "Korrinmaster, your korrins brought you 1,234K gold! 💰 Get it! ♥ 🐉", null, 0 },
        { "no id, badge", null, "", "", 12, 59 },
        { "negative id, badge 0", -5, "T", new string('x', 20000), 0, 1 },
        { "largest id", int.MaxValue, "Ж Ω €", "\n\t", int.MinValue, 120 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Notifications_written_read_back_unchanged(string what, int? id, string title, string body, int? badge, int minutesAhead)
    {
        // The extra 1,234,567 ticks are 0.1234567 s, so a format rounding to seconds or
        // milliseconds would be caught.
        var time = new DateTime(2026, 12, 24, 23, 30, 0).AddMinutes(minutesAhead).AddTicks(1234567);
        var notification = _platform.CreateNotification();
        notification.Id = id;
        notification.Title = title;
        notification.Body = body;
        notification.Group = "reminders";
        notification.BadgeNumber = badge;
        notification.DeliveryTime = time;
        var serializer = new DefaultSerializer(FilePath);

        // The same notification is written twice because reading one record too short or too long
        // would shift the start of the next.
        serializer.Serialize([new PendingNotification(notification), new PendingNotification(notification)]);
        var read = serializer.Deserialize(_platform);

        Assert.NotNull(read);
        Assert.Equal(2, read.Count);
        foreach (var n in read)
        {
            Assert.True(id == n.Id, what + ": id");
            Assert.Equal(title, n.Title);
            Assert.Equal(body, n.Body);
            Assert.Equal("reminders", n.Group);
            Assert.Equal(badge, n.BadgeNumber);
            Assert.Equal(time, n.DeliveryTime);
            Assert.Null(n.Subtitle);
            Assert.False(n.Scheduled, what + ": a read notification is a new one, not yet scheduled");
        }
    }

    /// <summary>
    /// Null means there is no file, an empty list a file without records. The latter is five bytes
    /// long: the version and a four-byte count of zero.
    /// </summary>
    [Fact]
    public void A_missing_file_reads_as_nothing_and_zero_records_as_an_empty_list()
    {
        var serializer = new DefaultSerializer(FilePath);
        Assert.Null(serializer.Deserialize(_platform));

        serializer.Serialize([]);

        Assert.Equal([0x00, 0x00, 0x00, 0x00, 0x00], File.ReadAllBytes(FilePath));
        var read = serializer.Deserialize(_platform);
        Assert.NotNull(read);
        Assert.Empty(read);
    }

    /// <summary>
    /// Twenty bytes end after the first record's channel, just before its badge byte; three bytes
    /// end halfway through the count. In both cases no exception reaches the caller: the result is
    /// null, as for a missing file, but a warning is logged.
    /// </summary>
    [Theory]
    [InlineData(20)] // inside the first record
    [InlineData(3)] // inside the count
    public void A_cut_file_costs_its_reminders_only(int length)
    {
        File.WriteAllBytes(FilePath, Golden[..length]);
        using var log = LogCapture.Begin();

        Assert.Null(new DefaultSerializer(FilePath).Deserialize(_platform));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The pending notifications file is unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Removes this test's own folder; an I/O error here is swallowed so that clean-up doesn't
    /// decide the test's result.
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
}
