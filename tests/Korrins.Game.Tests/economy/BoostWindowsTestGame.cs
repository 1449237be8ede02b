using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Economy;

/// <summary>The whole game loaded from a prepared save, with the boost and offline windows at hand.</summary>
internal static class BoostWindowsTestGame
{
    /// <summary>The fixture's clock starts here.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A save with <paramref name="hardCurrency"/> and today's daily reward already paid. With
    /// <paramref name="awayFor"/> it has a creature in flight, a finished tutorial and was saved that long ago, so
    /// loading offers the offline earnings window.
    /// </summary>
    public static GameFixture Load(int hardCurrency, HouseAdAvailability ads = HouseAdAvailability.Always, TimeSpan? awayFor = null, bool dailyRewardDue = false)
    {
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = Start - (awayFor ?? TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.Money = "1000";
            save.PlayerInfoSaveEntryDto.HardCurrency = hardCurrency;
            save.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime = dailyRewardDue ? Start.AddHours(-1) : Start.AddDays(1);
            if (awayFor != null)
            {
                save.TutorialV2StepsList = new TutorialManager().GetCompletelyFinishedTutorialList();
                save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 5, IsFlying = true } });
            }

            var saves = Path.Combine(folder, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(saves);
            File.WriteAllText(Path.Combine(saves, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        }, ads);
        game.StepUntilLoaded();
        if (awayFor != null && ads == HouseAdAvailability.Always)
        {
            // The advert service starts on the frame the save loads, so the first check finds no advert ready and
            // the next one, a second later, does.
            game.Host.StepSeconds(1.05);
        }

        return game;
    }

    public static T Window<T>(this GameFixture game)
        where T : class => game.Host.Scene.FindComponent<T>(includeInactive: true)!;

    public static bool IsMoneyOnTop(this GameFixture game) => game.Installer.Hud.MainUiCanvasHandler.IsMoneyVisibleOnTopLeft();

    public static InfoMessageWindowHandler Info(this GameFixture game) => game.Installer.Hud.InfoMessageWindow;

    /// <summary>Plays the requested advert to its end and closes it, or closes it early.</summary>
    public static void WatchAdvert(this GameFixture game, bool toTheEnd = true)
    {
        game.Host.StepSeconds(0.5);
        Assert.True(game.AdService.IsShowing, "the advert plays");
        if (toTheEnd)
        {
            game.Host.StepSeconds(5.5);
        }

        game.AdService.Close();
        game.Host.StepSeconds(3);
    }

    public static PlayerInfoController Player(this GameFixture game) => game.Get<PlayerInfoController>();
}
