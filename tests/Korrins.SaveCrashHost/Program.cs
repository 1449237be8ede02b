using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Resources;

// Usage: Korrins.SaveCrashHost <resources folder> <data folder>
// Loads the save, prints "loaded N" (N = the money of the loaded record), then saves a full-sized record with
// money N+1, N+2, … forever, printing "saved N" after each save that returned. A save file set aside on
// loading prints "setaside <message>" first.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Korrins.SaveCrashHost <resources folder> <data folder>");
    return 2;
}

var manager = new SaveManager(new ConfigsManager(ConfigsManager.GetGameItemsConfig(new ResourceLoader(args[0])), ConfigsManager.GetBalanceConfig(new ResourceLoader(args[0]))), new TutorialManager(), args[1], TimeProvider.System);
GameSaveDto? loaded = null;
manager.LoadNow(record => loaded = record);
if (manager.SaveSetAsideMessage != null)
{
    Console.WriteLine("setaside " + manager.SaveSetAsideMessage);
}

var sequence = long.Parse(loaded!.PlayerInfoSaveEntryDto.Money!, System.Globalization.CultureInfo.InvariantCulture);
Console.WriteLine("loaded " + sequence);

var tutorial = new TutorialManager().GetCompletelyFinishedTutorialList();
manager.OnNeedToSave += record =>
{
    var player = record.PlayerInfoSaveEntryDto;
    player.Money = sequence.ToString(System.Globalization.CultureInfo.InvariantCulture);
    player.MoneyEarnedAllTime = "123,456aa";
    player.CurrentGameItemsPrices = [.. Enumerable.Range(1, 30).Select(level => level * 7 + ",125K")];
    player.QuestsProgress = [.. Enumerable.Range(1, 30).Select(id => new PlayerQuestInfo { QuestId = id, QuestProgress = id, NextQuestAvailableTime = record.SaveTime })];
    player.SpinAttemptsAvailabilityTimes = [DateTimeOffset.MinValue, DateTimeOffset.MinValue, DateTimeOffset.MinValue];
    record.PlatformInfoDtos = [.. Enumerable.Range(0, 15).Select(i => new ParkingPlatformSaveEntryDto { ParkedItem = i % 4 == 3 ? null : new GameItemSaveEntryDto { Level = i + 1, IsFlying = i % 2 == 0 } })];
    record.TutorialV2StepsList = tutorial;
};

while (true)
{
    sequence++;
    Console.WriteLine(manager.SaveNow() ? "saved " + sequence : "failed " + sequence);
}
