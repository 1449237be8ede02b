/*
 * Measures the save path in stages: serializing alone, a complete save, the part of a save the
 * frame pays for, and a load. Setup writes small config files under a temporary root, loads a
 * first record from the manager, fills it up and saves it once. The benchmarks share that manager
 * and its data folder, so the two save benchmarks each choose their own background mode before
 * saving.
 */
using BenchmarkDotNet.Attributes;
using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Benchmarks;

/// <summary>
/// Writing and reading a full save: 15 platforms, 30 creature prices, 30 quests, the whole tutorial list.
/// A save is asked for inside a frame, so its cost there is a frame-time budget. Writing includes both fsyncs.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _root = "";
    private SaveManager _saveManager = null!;
    private GameSaveDto _fullRecord = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "korrins-bench-" + Guid.NewGuid().ToString("N"));
        var configs = Path.Combine(_root, "resources", "Configs");
        Directory.CreateDirectory(configs);
        // Prices grow with the level: level 1 costs "3,500K" and level 30 costs "90,500K".
        File.WriteAllText(Path.Combine(configs, "GameItems.json"),
            "{\"GameItems\":[" + string.Join(",", Enumerable.Range(1, 30).Select(level => $"{{\"Level\":{level},\"Price\":\"{level * 3},500K\"}}")) + "]}");
        File.WriteAllText(Path.Combine(configs, "Balance.json"),
            "{\"QuestsInfo\":[" + string.Join(",", Enumerable.Range(1, 30).Select(id => $"{{\"Id\":{id},\"UnlockedAtLevel\":1}}")) + "]}");

        var tutorial = new TutorialManager();
        _saveManager = new SaveManager(new ConfigsManager(ConfigsManager.GetGameItemsConfig(new ResourceLoader(Path.Combine(_root, "resources"))), ConfigsManager.GetBalanceConfig(new ResourceLoader(Path.Combine(_root, "resources")))), tutorial, Path.Combine(_root, "data"), TimeProvider.System);
        // The callback must have run by the time LoadNow returns, since the record is used on the
        // line after the call.
        GameSaveDto? loaded = null;
        _saveManager.LoadNow(record => loaded = record);
        _fullRecord = loaded!;
        // Indices 4, 9 and 14 stay empty, which leaves 12 creatures, so the saved text holds both
        // filled and null platforms. Even indices fly.
        _fullRecord.PlatformInfoDtos = [.. Enumerable.Range(0, 15).Select(i => new ParkingPlatformSaveEntryDto { ParkedItem = i % 5 == 4 ? null : new GameItemSaveEntryDto { Level = i + 1, IsFlying = i % 2 == 0 } })];
        _fullRecord.TutorialV2StepsList = tutorial.GetCompletelyFinishedTutorialList();
        foreach (var quest in _fullRecord.PlayerInfoSaveEntryDto.QuestsProgress)
        {
            quest.QuestProgress = quest.QuestId * 3;
            quest.NextQuestAvailableTime = DateTimeOffset.UtcNow;
        }

        // The manager passes its own record to this handler, which points it at the prepared
        // parts; each save therefore writes the same full content.
        _saveManager.OnNeedToSave += record =>
        {
            record.PlayerInfoSaveEntryDto = _fullRecord.PlayerInfoSaveEntryDto;
            record.PlatformInfoDtos = _fullRecord.PlatformInfoDtos;
            record.TutorialV2StepsList = _fullRecord.TutorialV2StepsList;
        };
        // Leaves a saved file behind, so Load has one to read even when no save benchmark ran
        // before it.
        _saveManager.SaveNow();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Description = "serialize only")]
    public string Serialize() => JsonSerializerQuorv.SerializeNoFormatting(_fullRecord);

    [Benchmark(Description = "SaveNow (durable write)")]
    public bool Save()
    {
        // Set on each call because SaveFramePart switches the same manager to the thread pool.
        _saveManager.Background = BackgroundWork.Inline;
        return _saveManager.SaveNow();
    }

    /// <summary>
    /// What the frame pays when the write runs on the thread pool, as in the window: the record taken and turned
    /// into text; the next frame's step starts the write that waited.
    /// </summary>
    [Benchmark(Description = "SaveNow (frame part, write in the background)")]
    public bool SaveFramePart()
    {
        _saveManager.Background = BackgroundWork.ThreadPool;
        var started = _saveManager.SaveNow();
        _saveManager.StepFrame();
        return started;
    }

    /// <summary>
    /// Runs between iterations, outside the measured time, and for SaveFramePart alone. With an
    /// iteration cleanup BenchmarkDotNet by default calls the benchmark once per iteration, so
    /// background writes do not pile up across many calls.
    /// </summary>
    [IterationCleanup(Target = nameof(SaveFramePart))]
    public void FinishBackgroundWrites() => _saveManager.FinishWrites();

    [Benchmark(Description = "LoadNow")]
    public GameSaveDto? Load()
    {
        GameSaveDto? loaded = null;
        _saveManager.LoadNow(record => loaded = record);
        return loaded;
    }
}
