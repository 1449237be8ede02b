using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Tutorial;

/// <summary>The game closed while the tutorial pointed at the first bought loot box: the next start goes on without a fault.</summary>
public sealed class QuitDuringTheFirstLootBoxTests
{
    [Fact]
    public void TheLootBoxStep_ResumesQuietly_WhenTheBoxCameBackAsACreature()
    {
        using var game = new GameFixture(data =>
        {
            var path = Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName);
            var configs = new Korrins.Game.Config.ConfigsManager(Korrins.Runtime.Resources.ResourceLoader.Default);
            var tutorial = new TutorialManager();
            var manager = new SaveManager(configs, tutorial, data, new Microsoft.Extensions.Time.Testing.FakeTimeProvider(GameFixture.DefaultStart));
            var save = manager.GenerateDefaultSaveFile();
            // The first purchase was made (its creature is on the board); its loot box was not opened yet.
            save.TutorialV2StepsList = [.. tutorial.GetCompletelyFinishedTutorialList().Where(s => s.TutorialStep is TutorialSteps.TalkingPerson1 or TutorialSteps.TalkingPerson2 or TutorialSteps.GameItemBuy1)];
            save.PlatformInfoDtos[0].ParkedItem = new GameItemSaveEntryDto { Level = 1 };
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Assert.True(manager.SaveToStorageAsJson(save));
        });
        using var log = LogCapture.Begin();

        game.StepUntilLoaded();
        game.Host.Step(30);

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(game.Get<TutorialManager>().IsStepFinished(TutorialSteps.LootBoxTap1));
    }
}
