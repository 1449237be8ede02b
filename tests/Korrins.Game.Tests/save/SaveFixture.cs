using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Resources;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// A throw-away data folder and a small configuration: five creature levels and four quests (1 and 2 open at
/// creature level 1, 3 at level 3, 4 at level 6). The clock stands at 2026-12-23 03:15 UTC, local time +02:00.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public static readonly string[] Prices = ["100", "450", "2,025", "9,112", "41K"];

    public SaveFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "korrins-save-" + Guid.NewGuid().ToString("N"));
        var configs = Path.Combine(Root, "resources", "Configs");
        Directory.CreateDirectory(configs);
        File.WriteAllText(Path.Combine(configs, "GameItems.json"), GameItemsJson());
        File.WriteAllText(Path.Combine(configs, "Balance.json"), BalanceJson);
        DataFolder = Path.Combine(Root, "data");
        Time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 3, 15, 0, TimeSpan.Zero));
        Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2"));
        // A deliberately small configuration: read from files like the game's, but not held to the shipped game's checks.
        var resources = new ResourceLoader(Path.Combine(Root, "resources"));
        Configs = new ConfigsManager(ConfigsManager.GetGameItemsConfig(resources), ConfigsManager.GetBalanceConfig(resources));
        Tutorial = new TutorialManager();
    }

    public string Root { get; }

    public string ResourcesFolder => Path.Combine(Root, "resources");

    public string DataFolder { get; }

    public FakeTimeProvider Time { get; }

    public ConfigsManager Configs { get; }

    public TutorialManager Tutorial { get; }

    public string SaveFolder => Path.Combine(DataFolder, SaveManager.SaveFileLocalFolderName);

    public string SavePath => Path.Combine(SaveFolder, SaveManager.SaveFileName);

    public string TempPath => SavePath + "tmp";

    public string BackupPath => SavePath + ".bak";

    public SaveManager NewSaveManager() => new(Configs, Tutorial, DataFolder, Time);

    /// <summary>Loads with a fresh manager, as a new start of the game does.</summary>
    public GameSaveDto Load(SaveManager? manager = null)
    {
        GameSaveDto? loaded = null;
        (manager ?? NewSaveManager()).LoadNow(record => loaded = record);
        return loaded!;
    }

    public void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A save written by the game whose money is <paramref name="money"/>.</summary>
    public string SaveWithMoney(string money)
    {
        var manager = NewSaveManager();
        manager.OnNeedToSave += record => record.PlayerInfoSaveEntryDto.Money = money;
        Assert.True(manager.SaveNow());
        return File.ReadAllText(SavePath);
    }

    /// <summary>Files in the save folder other than the save, its temporary file and its previous generation.</summary>
    public string[] KeptAsideFiles() =>
        Directory.Exists(SaveFolder)
            ? [.. Directory.GetFileSystemEntries(SaveFolder).Select(Path.GetFileName).Where(n => n is not ("SaveFile.bin" or "SaveFile.bintmp" or "SaveFile.bin.bak")).Order()!]
            : [];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string GameItemsJson() =>
        "{\"GameItems\":[" + string.Join(",", Prices.Select((price, i) =>
            $"{{\"Name\":\"Korrin{i + 1}\",\"Level\":{i + 1},\"Speed\":0.1,\"Earnings\":\"{10 * (i + 1)}\",\"Price\":\"{price}\",\"PriceHardCurrency\":5,\"ExperienceForMerging\":1}}")) + "]}";

    private const string BalanceJson = """
        {"QuestsInfo":[
          {"Id":1,"Text":"Daily1","QuestType":"Daily","UnlockedAtLevel":1,"CompleteCriteria":{"CriteriaType":"GameItemsMerged","CriteriaValue":10},"QuestReward":{"GameRewardType":"HardCurrency","GameRewardValue":2}},
          {"Id":2,"Text":"Daily2","QuestType":"Daily","UnlockedAtLevel":1,"CompleteCriteria":{"CriteriaType":"RewardedAdsWatched","CriteriaValue":1},"QuestReward":{"GameRewardType":"HardCurrency","GameRewardValue":2}},
          {"Id":3,"Text":"Merge50","QuestType":"Achievement","UnlockedAtLevel":3,"CompleteCriteria":{"CriteriaType":"GameItemsMerged","CriteriaValue":50},"QuestReward":{"GameRewardType":"SoftCurrency","GameRewardValue":500}},
          {"Id":4,"Text":"Collect6","QuestType":"Achievement","UnlockedAtLevel":6,"CompleteCriteria":{"CriteriaType":"GameItemsOfLevelCollected","CriteriaValue":1,"AdditionalCriteriaValue":6},"QuestReward":{"GameRewardType":"HardCurrency","GameRewardValue":5}}
        ]}
        """;
}
