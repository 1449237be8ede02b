/*
 * Starts the game on a save whose recorded highest level is 0 or -1 while two level-6 creatures
 * stand on its board, then looks for 6 both in the running game and in the file the quit writes.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Save;

/// <summary>A highest level reached below the creatures on the board is raised to them at load and saved so.</summary>
public sealed class HighestLevelRepairTests
{
    [Theory]
    [InlineData("highest level 0 with level-6 creatures")]
    [InlineData("highest level -1 with level-6 creatures")]
    public void HighestLevelReached_IsRaisedToTheHighestCreatureOwned(string shape)
    {
        using var game = new GameFixture(data =>
        {
            var folder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), LoadCorpusTests.Shape(shape));
        });

        game.StepUntilLoaded();
        Assert.Equal(6, game.Get<PlayerInfoController>().MaxGameItemLevelReached);
        // Saves are kept three seconds apart, so without this jump the quit could skip its write
        // and the file read below would still be the damaged one.
        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        game.Host.Loop.Shutdown();

        var saved = JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!;
        Assert.Equal(6, saved.PlayerInfoSaveEntryDto.MaxGameItemLevelReached);
    }
}
