using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Game.Services;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Benchmarks;

/// <summary>The whole game built headless over a data folder of its own, as the benchmarks measure it.</summary>
internal static class HeadlessGame
{
    /// <summary>The clock's start for every benchmark: a Wednesday morning.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    public static ResourceLoader Resources() => new(Path.Combine(AppContext.BaseDirectory, "resources"));

    /// <summary>A new data folder's path under the temporary folder (not created).</summary>
    /// <summary>Shuts the game's loop down and removes its data folder (gone already is fine).</summary>
    public static void Shutdown(HeadlessHost host, string dataFolder)
    {
        host.Loop.Shutdown();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "korrins-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Installs the game on <paramref name="host"/> over <paramref name="dataFolder"/> with adverts always ready and
    /// steps it until it has loaded; throws when it does not load within <paramref name="maxFrames"/>.
    /// </summary>
    public static GameInstaller Build(HeadlessHost host, string dataFolder, ResourceLoader? resources = null, int maxFrames = 300)
    {
        var ads = new HouseAdService(new HouseAdSettings(), host.Loop.Random);
        host.Loop.AddSystem(ads);
        var installer = GameInstaller.InstallBindings(new GameEnvironment(host.Loop, resources ?? Resources(), dataFolder, new NullAudioBackend(),
            new PlatformServices(ads, new NoUrlOpener())));
        for (var i = 0; i < maxFrames && !installer.GameManager.IsGameLoaded; i++)
        {
            host.Step();
        }

        return installer.GameManager.IsGameLoaded ? installer : throw new InvalidOperationException("the game did not load");
    }

    /// <summary>
    /// A save past the tutorial at level 10 with the full board: 15 platforms with a creature each (levels 1 to 8),
    /// 12 of them flying.
    /// </summary>
    public static void WriteFullBoardSave(string dataFolder, ResourceLoader resources)
    {
        var configs = new ConfigsManager(resources);
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = Start };
        var player = save.PlayerInfoSaveEntryDto;
        player.Level = 10;
        player.Money = "5,000K";
        player.Tier2Currency = "0";
        player.MoneyEarnedAllTime = "5,000K";
        player.HardCurrency = 50;
        player.NextDailyRewardAvailableTime = Start.AddDays(1);
        player.IncomeTimedBonusFinishTime = player.SpeedTimedBonusFinishTime = Start;
        player.CurrentGameItemsPrices = [.. configs.GetGameItemsDto().GameItems.Select(item => item.Price)];
        save.TutorialV2StepsList = new TutorialManager().GetCompletelyFinishedTutorialList();
        for (var i = 0; i < 15; i++)
        {
            save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 1 + (i % 8), IsFlying = i < 12 } });
        }

        var folder = Path.Combine(dataFolder, SaveManager.SaveFileLocalFolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
    }

    /// <summary>Links go nowhere in a benchmark.</summary>
    private sealed class NoUrlOpener : IExternalUrlOpener
    {
        public void OpenUrl(string url)
        {
        }
    }
}
