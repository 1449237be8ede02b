/*
 * Checks the record a new player starts with, the steps that bring older saves up to version 10,
 * and how a record survives the trip to disk and back. A typical test writes a file or saves
 * through the fixture, loads it with a SaveManager, then compares the resulting GameSaveDto or the
 * raw text. Where a loaded record is to be written again by SaveNow, HandBackOnSave first
 * subscribes to OnNeedToSave and hands the loaded sections back. The load therefore has to come
 * before that subscription, and the subscription before SaveNow.
 */
using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Save;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own
    /// fixture, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void FirstStart_CreatesTheNewPlayersRecord_AndTheNextSaveWritesIt()
    {
        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();
        var record = _fixture.Load(manager);

        // The whole log is compared, so an extra, missing or reordered message fails the test. A
        // missing file is a warning here and not an error, because it is the normal state of a
        // first start.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Information, "Savefile load started."),
                new LogEntry(LogLevel.Warning, "Save file not found."),
                new LogEntry(LogLevel.Warning, "File not found: " + _fixture.SavePath),
                new LogEntry(LogLevel.Warning, "Loading default SaveFile."),
                new LogEntry(LogLevel.Information, "Savefile load ended."),
            ],
            log.Entries);
        // The manager keeps the very instance it returned, so a change made to the loaded record
        // is also visible through GetSaveFile.
        Assert.Same(record, manager.GetSaveFile());
        Assert.Equal(_fixture.SavePath, manager.GetSaveFilePath());

        HandBackOnSave(manager, record);
        Assert.True(manager.SaveNow());
        var text = File.ReadAllText(_fixture.SavePath);
        // The file is written as a single line, without indentation.
        Assert.DoesNotContain('\n', text);
        var saved = JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!;
        var now = _fixture.Time.GetUtcNow();
        var player = saved.PlayerInfoSaveEntryDto;

        Assert.Equal(10, saved.SaveDataVersion);
        Assert.Equal(now, saved.SaveTime);
        Assert.Equal((1, 0, 1, "10000", 0, "0", "0"), (player.Level, player.Experience, player.MaxGameItemLevelReached, player.Money, player.HardCurrency, player.Tier2Currency, player.Income));
        Assert.Equal(4, saved.PlatformInfoDtos.Count);
        Assert.All(saved.PlatformInfoDtos, platform => Assert.Null(platform.ParkedItem));
        // Three spin times at the minimum date lie in the past for any clock, so a new player has
        // three attempts available at once.
        Assert.Equal([DateTimeOffset.MinValue, DateTimeOffset.MinValue, DateTimeOffset.MinValue], player.SpinAttemptsAvailabilityTimes);
        // A new player's highest level is 1, which makes the two level-1 quests due and leaves
        // quest 3, due at level 3, out.
        Assert.Equal([1, 2], player.QuestsProgress.Select(q => q.QuestId));
        Assert.All(player.QuestsProgress, q => Assert.Equal((0, false, (DateTimeOffset?)null), (q.QuestProgress, q.QuestRewardClaimed, q.NextQuestAvailableTime)));
        Assert.Equal(SaveFixture.Prices, player.CurrentGameItemsPrices);
        Assert.Equal((now, now, DateTimeOffset.MinValue), (player.IncomeTimedBonusFinishTime, player.SpeedTimedBonusFinishTime, player.TimeWhenGameItemForAdsAvailable));
        Assert.Empty(saved.TutorialV2StepsList);
        Assert.True(saved.OptionsSaveEntryDto.MusicOn && saved.OptionsSaveEntryDto.SfxOn);
        // DateTimeOffset equality compares instants and ignores the offset, so this line alone
        // would also pass for a date kept in UTC. The next line checks the +02:00 separately.
        Assert.Equal(now.ToOffset(TimeSpan.FromHours(2)), saved.NotificationsSaveEntry.Date);
        Assert.Equal(TimeSpan.FromHours(2), saved.NotificationsSaveEntry.Date!.Value.Offset);
        // The raw text is checked as well, because a round trip through the same serializer would
        // hide a change of date format. The fixture's clock reads 03:15 UTC, which is 05:15 at
        // +02:00.
        Assert.Contains("\"TimeWhenGameItemForAdsAvailable\":\"0001-01-01T00:00:00+00:00\"", text);
        Assert.Contains("\"Date\":\"2026-12-23T05:15:00+02:00\"", text);
    }

    /// <summary>
    /// Each message names the version found in the file as its start, not the version reached by
    /// the step before: a version 7 file logs "from 7 to 8", "from 7 to 9" and "from 7 to 10".
    /// Below version 6 a default record, already at version 10, replaces the old one first, hence
    /// the leading 10, and the later steps then run on that record. Versions 10 and 12 log no
    /// migration.
    /// </summary>
    [Theory]
    [InlineData(0, "10,7,8,9,10")]
    [InlineData(5, "10,7,8,9,10")]
    [InlineData(6, "7,8,9,10")]
    [InlineData(7, "8,9,10")]
    [InlineData(8, "9,10")]
    [InlineData(9, "10")]
    [InlineData(10, "")]
    [InlineData(12, "")]
    public void Loading_MigratesStepByStep_LoggingEachStep(int version, string targets)
    {
        _fixture.WriteFile(_fixture.SavePath, $"{{\"SaveDataVersion\":{version},\"PlayerInfoSaveEntryDto\":{{\"Money\":\"5K\"}}}}");
        using var log = LogCapture.Begin();

        var record = _fixture.Load();

        // Splitting an empty string yields one empty entry rather than none, so the case without
        // migrations needs its own branch.
        var expected = targets.Length == 0 ? [] : targets.Split(',').Select(to => $"Savefile migration from {version} to {to} complete.");
        Assert.Equal(expected, log.Messages(LogLevel.Information).Where(m => m.StartsWith("Savefile migration", StringComparison.Ordinal)));
        Assert.Equal(10, record.SaveDataVersion);
    }

    /// <summary>
    /// The file's money, level and highest creature are all given non-default values, so the
    /// assertions can tell a default record from a migrated one. The result still differs from a
    /// first start: there the tutorial list is empty, here the later migration steps fill it with
    /// 34 entries.
    /// </summary>
    [Fact]
    public void Version5_DropsTheOldProgress_AndSkipsTheTutorial()
    {
        _fixture.WriteFile(_fixture.SavePath, "{\"SaveDataVersion\":5,\"PlayerInfoSaveEntryDto\":{\"Money\":\"5K\",\"MaxGameItemLevelReached\":4,\"Level\":7}}");
        using var log = LogCapture.Begin();

        var record = _fixture.Load();

        Assert.True(log.Contains(LogLevel.Warning, "Loading default SaveFile."));
        Assert.Equal(("10000", 1, 1), (record.PlayerInfoSaveEntryDto.Money, record.PlayerInfoSaveEntryDto.Level, record.PlayerInfoSaveEntryDto.MaxGameItemLevelReached));
        Assert.Equal([1, 2], record.PlayerInfoSaveEntryDto.QuestsProgress.Select(q => q.QuestId));
        Assert.Equal(34, record.TutorialV2StepsList.Count);
    }

    /// <summary>
    /// Highest level 4 makes quests 1, 2 and 3 due. Quest 3 is already in the file, so it keeps its
    /// place, progress and claimed reward, and only 1 and 2 are appended with zero progress. The
    /// single saved spin time is replaced by three available ones.
    /// </summary>
    [Fact]
    public void Version6_GetsSpinsMissingQuestsAndTheWholeTutorial_KeepingItsProgress()
    {
        _fixture.WriteFile(_fixture.SavePath, """
            {"SaveDataVersion":6,"PlayerInfoSaveEntryDto":{"Money":"5K","MaxGameItemLevelReached":4,
             "SpinAttemptsAvailabilityTimes":["2026-01-01T00:00:00+00:00"],
             "QuestsProgress":[{"QuestId":3,"QuestProgress":7,"QuestRewardClaimed":true}]},
             "PlatformInfoDtos":[{"ParkedItem":{"Level":4,"IsFlying":true}},{"ParkedItem":null}]}
            """);
        using var log = LogCapture.Begin();

        var record = _fixture.Load();
        var player = record.PlayerInfoSaveEntryDto;

        // Without this check a default record could be behind part of the result; version 6 is the
        // oldest one whose progress is kept.
        Assert.False(log.Contains(LogLevel.Warning, "Loading default SaveFile."));
        Assert.Equal(("5K", 4), (player.Money, player.MaxGameItemLevelReached));
        Assert.Equal([DateTimeOffset.MinValue, DateTimeOffset.MinValue, DateTimeOffset.MinValue], player.SpinAttemptsAvailabilityTimes);
        Assert.Equal([(3, 7, true), (1, 0, false), (2, 0, false)], player.QuestsProgress.Select(q => (q.QuestId, q.QuestProgress, q.QuestRewardClaimed)));
        // The entries are compared as tuples of their values, so the two lists may hold different
        // objects.
        Assert.Equal(new TutorialManager().GetCompletelyFinishedTutorialList().Select(e => (e.StepOrder, e.TutorialStep, e.Completed)),
            record.TutorialV2StepsList.Select(e => (e.StepOrder, e.TutorialStep, e.Completed)));
        Assert.Equal((4, true), (record.PlatformInfoDtos[0].ParkedItem!.Level, record.PlatformInfoDtos[0].ParkedItem!.IsFlying));
    }

    [Fact]
    public void Version7_KeepsItsSpinTimes_AndGetsTheQuestsUpToItsHighestCreatureLevel()
    {
        // Highest creature 5 (the top of this table): quests 1 and 2 (level 1) and 3 (level 3) are due, not only
        // the level-1 ones; quest 4 waits for a level 6 the table does not have.
        _fixture.WriteFile(_fixture.SavePath, """
            {"SaveDataVersion":7,"PlayerInfoSaveEntryDto":{"Money":"5K","MaxGameItemLevelReached":5,
             "SpinAttemptsAvailabilityTimes":["2026-01-01T00:00:00+00:00","2026-01-02T00:00:00+00:00"]}}
            """);

        var player = _fixture.Load().PlayerInfoSaveEntryDto;

        // From version 7 on the saved spin times are taken as they are: two stay two and are not
        // filled up to three.
        Assert.Equal([new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2026, 1, 2, 0, 0, 0, TimeSpan.Zero)], player.SpinAttemptsAvailabilityTimes);
        Assert.Equal([1, 2, 3], player.QuestsProgress.Select(q => q.QuestId));
    }

    /// <summary>
    /// The limits lie on both sides: 10 saved entries stay as they are, 11 to 34 are replaced by
    /// the finished tutorial of 34, and 35 stay because the list is already longer than the
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 34)]
    [InlineData(12, 34)]
    [InlineData(34, 34)]
    [InlineData(35, 35)]
    public void Version9_TakesTheWholeTutorialOnlyForMoreThan10Entries_AndNoMoreThanTheTutorialHas(int savedEntries, int expectedEntries)
    {
        // The saved entries are recognisable: odd ones are not completed and all name the same
        // step, so a list that was kept cannot pass for the finished tutorial.
        var steps = Enumerable.Range(1, savedEntries).Select(i => new TutorialStepSaveEntryDto { StepOrder = i, TutorialStep = TutorialSteps.TalkingPerson1, Completed = i % 2 == 0 });
        _fixture.WriteFile(_fixture.SavePath, JsonSerializerQuorv.SerializeNoFormatting(new GameSaveDto { SaveDataVersion = 9, TutorialV2StepsList = [.. steps] }));

        var list = _fixture.Load().TutorialV2StepsList;

        Assert.Equal(expectedEntries, list.Count);
        // The count cannot show a replacement when 34 entries were saved, so the content decides.
        // A replaced list is completed throughout and ends with TalkingPerson8; a kept list has to
        // fail that test.
        Assert.Equal(expectedEntries == 34, list.All(e => e.Completed) && list[^1].TutorialStep == TutorialSteps.TalkingPerson8);
    }

    /// <summary>
    /// Money is stored as text. Group separators and suffixes have to survive unchanged, and plain
    /// digits must not gain any.
    /// </summary>
    [Theory]
    [InlineData("1,234K")]
    [InlineData("999,999aa")]
    [InlineData("1234567")]
    public void MoneyText_ComesBackAsWritten(string money)
    {
        _fixture.SaveWithMoney(money);

        Assert.Equal(money, _fixture.Load().PlayerInfoSaveEntryDto.Money);
    }

    [Fact]
    public void Dates_KeepOffsetAndFractionalSeconds_AndNullStaysNull()
    {
        // A tick is 100 ns, so 1234567 ticks are .1234567 s, the finest fraction the type can
        // hold. Below, 330 minutes become +05:30 and 250 ms are written as .25, without the
        // trailing zero.
        var dto = new GameSaveDto { SaveTime = new DateTimeOffset(2020, 1, 31, 12, 0, 0, TimeSpan.Zero).AddTicks(1234567) };
        dto.PlayerInfoSaveEntryDto.IncomeTimedBonusFinishTime = new DateTimeOffset(2021, 6, 1, 8, 30, 15, 250, TimeSpan.FromMinutes(330));
        dto.NotificationsSaveEntry.Date = new DateTimeOffset(2022, 3, 4, 5, 6, 7, TimeSpan.FromHours(-7));

        var text = JsonSerializerQuorv.SerializeNoFormatting(dto);
        var back = JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!;

        Assert.Contains("\"SaveTime\":\"2020-01-31T12:00:00.1234567+00:00\"", text);
        Assert.Contains("\"IncomeTimedBonusFinishTime\":\"2021-06-01T08:30:15.25+05:30\"", text);
        Assert.Contains("\"SpeedTimedBonusFinishTime\":\"0001-01-01T00:00:00+00:00\"", text);
        Assert.Contains("\"NextDailyRewardAvailableTime\":null", text);
        Assert.Contains("\"TutorialV2StepsList\":[]", text);
        // The offset is compared on its own because equal instants with different offsets count as
        // equal.
        Assert.Equal((dto.SaveTime, dto.SaveTime.Offset), (back.SaveTime, back.SaveTime.Offset));
        Assert.Equal(TimeSpan.FromMinutes(330), back.PlayerInfoSaveEntryDto.IncomeTimedBonusFinishTime.Offset);
        Assert.Equal(dto.PlayerInfoSaveEntryDto.IncomeTimedBonusFinishTime, back.PlayerInfoSaveEntryDto.IncomeTimedBonusFinishTime);
        Assert.Equal(TimeSpan.FromHours(-7), back.NotificationsSaveEntry.Date!.Value.Offset);
        Assert.Equal(DateTimeOffset.MinValue, back.PlayerInfoSaveEntryDto.SpeedTimedBonusFinishTime);
        Assert.Null(back.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime);
    }

    /// <summary>
    /// Writing names keeps the text independent of the enum's numbers, while files that hold
    /// numbers can still be read. The two 24s are unrelated: one is a StepOrder, the other the
    /// numeric value of TalkingPerson7.
    /// </summary>
    [Fact]
    public void TutorialSteps_AreWrittenByName_AndReadByNameOrNumber()
    {
        var text = JsonSerializerQuorv.SerializeNoFormatting(new TutorialStepSaveEntryDto { StepOrder = 24, TutorialStep = TutorialSteps.RankingAppear1, Completed = true });

        Assert.Equal("{\"StepOrder\":24,\"TutorialStep\":\"RankingAppear1\",\"Completed\":true}", text);
        Assert.Equal(TutorialSteps.TalkingPerson7, JsonSerializerQuorv.Deserialize<TutorialStepSaveEntryDto>("{\"TutorialStep\":24}")!.TutorialStep);
    }

    [Fact]
    public void ClearSaveFile_DeletesEveryGeneration_AndNothingIsSavedAgainInThisRun()
    {
        // Two saves produce a save and a backup, and the hand-written temporary file completes the
        // set that clearing has to remove.
        _fixture.SaveWithMoney("1");
        _fixture.SaveWithMoney("2");
        File.WriteAllText(_fixture.TempPath, "{");
        var manager = _fixture.NewSaveManager();
        _fixture.Load(manager);
        // Capturing starts after the load, so the log holds just what clearing and the refused
        // save report.
        using var log = LogCapture.Begin();

        manager.ClearSaveFile();
        var savedAgain = manager.SaveNow();
        // The second call finds nothing to delete and says so with a warning instead of throwing.
        // It also shows that SaveNow did not bring the file back.
        manager.ClearSaveFile();

        Assert.False(savedAgain);
        Assert.Equal([new LogEntry(LogLevel.Warning, "SaveFile deleted."), new LogEntry(LogLevel.Warning, "Save file not found.")], log.Entries);
        Assert.Empty(Directory.GetFileSystemEntries(_fixture.SaveFolder));
        Assert.Equal("10000", _fixture.Load().PlayerInfoSaveEntryDto.Money);
    }

    /// <summary>
    /// The clock stands still between the two saves, so SaveTime is the same and both texts can be
    /// compared byte for byte. The second save still puts a backup beside the save.
    /// </summary>
    [Fact]
    public void SavingTwice_WritesTheSameText_KeepsThePreviousAsBackup_AndLeavesNoTemporaryFile()
    {
        var manager = _fixture.NewSaveManager();
        HandBackOnSave(manager, _fixture.Load(manager));

        Assert.True(manager.SaveNow());
        var first = File.ReadAllBytes(_fixture.SavePath);
        Assert.True(manager.SaveNow());

        Assert.Equal(first, File.ReadAllBytes(_fixture.SavePath));
        Assert.Equal(first, File.ReadAllBytes(_fixture.BackupPath));
        Assert.False(File.Exists(_fixture.TempPath));
        Assert.Empty(_fixture.KeptAsideFiles());
        // An opening brace as the first byte rules out a byte order mark and a compressed or
        // binary form.
        Assert.Equal((byte)'{', first[0]);
    }

    [Fact]
    public void BinaryForm_RoundTripsTheRecord()
    {
        // The binary form takes the record as an argument, so the change made here is written
        // without any OnNeedToSave subscriber.
        var manager = _fixture.NewSaveManager();
        var record = _fixture.Load(manager);
        record.PlayerInfoSaveEntryDto.Money = "1,234K";

        manager.SaveToStorageAsBson(record);
        var back = manager.LoadFromStorageBson()!;

        Assert.Equal("1,234K", back.PlayerInfoSaveEntryDto.Money);
        Assert.Equal(record.SaveTime, back.SaveTime);
        Assert.Equal([1, 2], back.PlayerInfoSaveEntryDto.QuestsProgress.Select(q => q.QuestId));
        Assert.Equal(4, back.PlatformInfoDtos.Count);
    }

    /// <summary>Subscribes owners that write back what they were given at load, as the game's subsystems do.</summary>
    internal static void HandBackOnSave(SaveManager manager, GameSaveDto loaded) =>
        manager.OnNeedToSave += record =>
        {
            // Version, time and counter are not handed back; they are left to the manager. The
            // loaded record is captured by reference, so changes made to it after subscribing
            // reach later saves too.
            record.PlayerInfoSaveEntryDto = loaded.PlayerInfoSaveEntryDto;
            record.PlatformInfoDtos = loaded.PlatformInfoDtos;
            record.TutorialV2StepsList = loaded.TutorialV2StepsList;
            record.OptionsSaveEntryDto = loaded.OptionsSaveEntryDto;
            record.NotificationsSaveEntry = loaded.NotificationsSaveEntry;
        };
}
