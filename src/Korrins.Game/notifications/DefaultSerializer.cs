using System.Text;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Notifications;

/// <summary>
/// The pending-notifications file, little-endian: a version byte (0), the record count as int32, then per record
/// the id (presence byte, int32), title, body, subtitle and group as strings (byte length as a 7-bit-group varint,
/// then UTF-8), the badge number (presence byte, int32) and the delivery time as int64 ticks of local clock time.
/// Writing replaces the whole file through a temporary file, so a crash mid-write leaves the previous file.
/// </summary>
internal sealed class DefaultSerializer(string filename) : IPendingNotificationsSerializer
{
    public const byte Version = 0;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public string Filename { get; } = filename;

    public void Serialize(IList<PendingNotification> notifications)
    {
        // A notification without a delivery time went out at once; there is nothing to remember of it.
        var records = notifications.Select(p => p.Notification).Where(n => n.DeliveryTime.HasValue).ToList();
        var temp = Filename + ".tmp";
        try
        {
            using (var stream = Save.FileManager.CreateFresh(temp))
            using (var writer = new BinaryWriter(stream, Utf8))
            {
                Write(writer, records);
            }

            File.Move(temp, Filename, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot write the pending notifications file: " + e.Message);
        }
    }

    public IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform)
    {
        if (!File.Exists(Filename))
        {
            return null;
        }

        try
        {
            using var stream = new FileStream(Filename, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(stream, Utf8);
            return Read(reader, platform);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            // A damaged file only costs the reminders it held.
            Log.Warning("The pending notifications file is unreadable and is ignored: " + e.Message);
            return null;
        }
    }

    internal static void Write(BinaryWriter writer, IReadOnlyList<IGameNotification> records)
    {
        writer.Write(Version);
        writer.Write(records.Count);
        foreach (var n in records)
        {
            writer.Write(n.Id.HasValue);
            if (n.Id is { } id)
            {
                writer.Write(id);
            }

            // BinaryWriter writes a string as its UTF-8 byte length in 7-bit groups, then the bytes.
            writer.Write(n.Title ?? "");
            writer.Write(n.Body ?? "");
            writer.Write(n.Subtitle ?? "");
            writer.Write(n.Group ?? "");
            writer.Write(n.BadgeNumber.HasValue);
            if (n.BadgeNumber is { } badge)
            {
                writer.Write(badge);
            }

            writer.Write(n.DeliveryTime!.Value.Ticks);
        }
    }

    internal static List<IGameNotification> Read(BinaryReader reader, IGameNotificationsPlatform platform)
    {
        reader.ReadByte();
        var count = reader.ReadInt32();
        if (count < 0)
        {
            throw new FormatException("negative record count " + count);
        }

        var result = new List<IGameNotification>();
        for (var i = 0; i < count; i++)
        {
            var notification = platform.CreateNotification();
            if (reader.ReadBoolean())
            {
                notification.Id = reader.ReadInt32();
            }

            notification.Title = reader.ReadString();
            notification.Body = reader.ReadString();
            notification.Subtitle = reader.ReadString();
            notification.Group = reader.ReadString();
            if (reader.ReadBoolean())
            {
                notification.BadgeNumber = reader.ReadInt32();
            }

            var ticks = reader.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                throw new FormatException("delivery time out of range");
            }

            notification.DeliveryTime = new DateTime(ticks, DateTimeKind.Unspecified);
            result.Add(notification);
        }

        return result;
    }
}
