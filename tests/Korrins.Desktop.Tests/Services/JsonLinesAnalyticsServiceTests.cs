/*
 * Checks the event log that JsonLinesAnalyticsService keeps: SendEvent holds events in memory, and
 * FlushAsync or Dispose writes them to analytics.jsonl as one JSON object a line. Each test has a
 * temporary folder of its own and a fake clock, so timestamps can be compared exactly. Started
 * returns a service on which StartService has run, which SendEvent requires.
 */
using System.Text.Json;
using Korrins.Desktop.Services;
using Korrins.Game.Services;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Desktop.Tests.Services;

public sealed class JsonLinesAnalyticsServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 24, 11, 5, 30, 250, TimeSpan.Zero));

    public JsonLinesAnalyticsServiceTests()
    {
        Directory.CreateDirectory(_folder);
        // A fixed zone one hour ahead of UTC makes 11:05:30.250 UTC read 12:05:30.250+01:00,
        // whatever zone the machine is set to.
        _time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+1", TimeSpan.FromHours(1), "Test+1", "Test+1"));
    }

    private string FilePath => Path.Combine(_folder, "analytics.jsonl");

    private JsonLinesAnalyticsService Started()
    {
        var service = new JsonLinesAnalyticsService(_folder, _time);
        service.StartService("key", "AnalyticsManager");
        return service;
    }

    [Fact]
    public async Task Events_wait_in_memory_until_the_save_and_read_back_as_one_JSON_object_a_line()
    {
        using var service = Started();
        service.SendEvent("level_3", null);
        // The quotes in item_received show that values are escaped when written, and the
        // parameters are later compared in the order given here.
        service.SendEvent("ad_view", new Dictionary<string, string> { ["af_level"] = "4", ["counter"] = "2", ["item_received"] = "lucky_spin \"x\"", ["ad_type"] = "rewarded" });
        service.StoreOpened(StoreType.Soft);
        Assert.False(File.Exists(FilePath), "nothing is written before the game saves");

        await service.FlushAsync();

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("2026-12-24T12:05:30.250+01:00", docs[0].GetProperty("time").GetString());
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 12, 5, 30, 250, TimeSpan.FromHours(1)), DateTimeOffset.Parse(docs[0].GetProperty("time").GetString()!));
        Assert.Equal("level_3", docs[0].GetProperty("name").GetString());
        // An event sent with null parameters still carries an empty object, so a reader of the log
        // finds the property on it too.
        Assert.Equal(JsonValueKind.Object, docs[0].GetProperty("parameters").ValueKind);
        Assert.Empty(docs[0].GetProperty("parameters").EnumerateObject());
        Assert.Equal("ad_view", docs[1].GetProperty("name").GetString());
        Assert.Equal(["af_level=4", "counter=2", "item_received=lucky_spin \"x\"", "ad_type=rewarded"],
            docs[1].GetProperty("parameters").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
        Assert.Equal("store_opened", docs[2].GetProperty("name").GetString());
        Assert.Equal("soft", docs[2].GetProperty("parameters").GetProperty("store_type").GetString());
    }

    [Fact]
    public void Sending_before_initialisation_fails_so_the_game_logs_it()
    {
        using var service = new JsonLinesAnalyticsService(_folder, _time);

        Assert.Throws<InvalidOperationException>(() => service.SendEvent("level_3", null));
    }

    [Fact]
    public async Task At_a_mebibyte_the_file_moves_aside_and_a_new_one_begins()
    {
        using var service = Started();
        var line = JsonLinesAnalyticsService.FormatLine(_time.GetLocalNow(), "hard_recieved_quest_reward", null);
        // The fake clock stands still, so each event's line is as long as the one measured here.
        // The division rounds down to the lines that fit: at 100 bytes a line it would be 10485
        // lines, or 1,048,500 of 1,048,576 bytes.
        var perMebibyte = (int)(1024 * 1024 / System.Text.Encoding.UTF8.GetByteCount(line));
        for (var i = 0; i < perMebibyte; i++)
        {
            service.SendEvent("hard_recieved_quest_reward", null);
        }

        await service.FlushAsync();
        Assert.False(File.Exists(Path.Combine(_folder, "analytics.1.jsonl")), "up to 1 MiB stays in one file");
        var full = new FileInfo(FilePath).Length;
        Assert.True(full <= 1024 * 1024);

        // This event is the one expected to overflow: the full file becomes analytics.1.jsonl with
        // its length unchanged, and the new line starts a fresh analytics.jsonl.
        service.SendEvent("level_3", null);
        await service.FlushAsync();

        Assert.Equal(full, new FileInfo(Path.Combine(_folder, "analytics.1.jsonl")).Length);
        Assert.Equal("level_3", JsonDocument.Parse(Assert.Single(File.ReadAllLines(FilePath))).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Shutting_down_writes_what_is_waiting()
    {
        // Nothing is flushed by hand; leaving the block disposes the service before the file is
        // read.
        using (var service = Started())
        {
            service.SendEvent("level_3", null);
        }

        Assert.Single(File.ReadAllLines(FilePath));
    }

    public void Dispose()
    {
        // A folder that can't be deleted must not fail a test that has passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
