using System.Buffers;
using System.Text;
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Newtonsoft.Json;

namespace Korrins.Game.Progression;

/// <summary>
/// Writes the tournament file without building it in memory first: the record's own fields are written by the
/// game's JSON facade exactly as before, and the ten thousand bots are streamed into its list one by one, each
/// entry the same text the facade writes for it ({"Name":…,"EarningsPerSecond":…,"EarningsGrowthPerDay":…}).
/// A new tournament's file then costs a small buffer instead of a record per bot and a text of the whole file.
/// </summary>
internal static class RankingFileWriter
{
    private const string BotsList = "\"" + nameof(RankingInfoDto.RankingTableDtos) + "\":[]";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Write(RankingInfoDto dto, IReadOnlyList<RankingTableManager.RankingBot> bots, string path, Action<string> problem)
    {
        dto.RankingTableDtos = [];
        var record = JsonSerializerQuorv.SerializeNoFormatting(dto);
        var at = record.IndexOf(BotsList, StringComparison.Ordinal);
        if (at < 0)
        {
            // Not the layout this writer knows: write the whole record the plain way.
            dto.RankingTableDtos = [.. bots.Select(bot => new RankingTableEntryDto
            {
                Name = bot.Name,
                EarningsPerSecond = bot.EarningsPerSecond.ToString(),
                EarningsGrowthPerDay = bot.EarningsGrowthPerDay.ToString(),
            })];
            return FileManager.SaveToStorageAsJson(dto, path, problem);
        }

        var listStart = at + BotsList.Length - 1;
        return FileManager.SafeWriteToFile(path, stream =>
        {
            using var writer = new Utf8Buffer(stream);
            var amount = new BigInt(0);
            Span<char> text = stackalloc char[40];
            writer.Write(record.AsSpan(0, listStart));
            for (var i = 0; i < bots.Count; i++)
            {
                var bot = bots[i];
                writer.Write(i == 0 ? "{\"Name\":" : ",{\"Name\":");
                WriteName(writer, bot, text);
                writer.Write(",\"EarningsPerSecond\":\"");
                writer.Write(text[..bot.FormatEarningsPerSecond(text, amount)]);
                writer.Write("\",\"EarningsGrowthPerDay\":\"");
                writer.Write(text[..bot.FormatEarningsGrowthPerDay(text, amount)]);
                writer.Write("\"}");
            }

            writer.Write(record.AsSpan(listStart));
        }, problem);
    }

    /// <summary>The name as a JSON string; one that needs escaping is escaped as the facade does it.</summary>
    private static void WriteName(Utf8Buffer writer, RankingTableManager.RankingBot bot, Span<char> text)
    {
        var drawn = bot.CopyDrawnName(text);
        if (drawn > 0)
        {
            // Drawn names are letters and digits: nothing to escape.
            writer.Write("\"");
            writer.Write(text[..drawn]);
            writer.Write("\"");
            return;
        }

        var name = bot.Name;
        if (name.AsSpan().IndexOfAny(NeedsEscaping) < 0)
        {
            writer.Write("\"");
            writer.Write(name);
            writer.Write("\"");
            return;
        }

        writer.Write(JsonConvert.ToString(name));
    }

    // What the JSON writer escapes by default: the quote, the backslash, control characters and the three line
    // separators outside ASCII.
    private static readonly SearchValues<char> NeedsEscaping = SearchValues.Create(
        "\"\\\u0085\u2028\u2029" + new string([.. Enumerable.Range(0, 32).Select(c => (char)c)]) + "\u007f");

    /// <summary>UTF-8 into a rented buffer that goes to the stream whenever it fills.</summary>
    private sealed class Utf8Buffer(Stream stream) : IDisposable
    {
        private readonly byte[] _buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        private int _used;

        public void Write(ReadOnlySpan<char> text)
        {
            var most = Utf8NoBom.GetMaxByteCount(text.Length);
            if (most > _buffer.Length - _used)
            {
                Flush();
                if (most > _buffer.Length)
                {
                    stream.Write(Utf8NoBom.GetBytes(text.ToArray()));
                    return;
                }
            }

            _used += Utf8NoBom.GetBytes(text, _buffer.AsSpan(_used));
        }

        private void Flush()
        {
            stream.Write(_buffer, 0, _used);
            _used = 0;
        }

        public void Dispose()
        {
            try
            {
                Flush();
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(_buffer);
            }
        }
    }
}
