using Korrins.Game.Save;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Save;

/// <summary>Once a save has worked again, the next failure is news to the player and is told again.</summary>
public sealed class SaveFailureRearmTests
{
    [Fact]
    public void Fail_succeed_fail_tells_the_player_twice()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var info = game.Installer.Hud.InfoMessageWindow;
        var blocker = Path.Combine(game.SavePath + "tmp", "blocker");
        var told = 0;

        // A folder where the temporary file must go makes every save fail until it is gone.
        for (var round = 0; round < 2; round++)
        {
            Directory.CreateDirectory(blocker);
            AutosaveOnce(game);
            if (info.GameObject.ActiveSelf && info.MessageText.Value == SaveManager.SaveFailedMessage)
            {
                told++;
                info.CloseWindow();
            }

            // Still failing: not told again.
            AutosaveOnce(game);
            Assert.False(info.GameObject.ActiveSelf, "a failure already told was told again");

            Directory.Delete(game.SavePath + "tmp", recursive: true);
            AutosaveOnce(game);
            Assert.True(File.Exists(game.SavePath), "the save after the folder went was not written");
            Assert.False(info.GameObject.ActiveSelf, "a good save showed a message");
        }

        Assert.Equal(2, told);
    }

    private static void AutosaveOnce(GameFixture game)
    {
        game.Host.Time.Advance(TimeSpan.FromSeconds(31));
        game.Host.Step();
        game.Host.Step();
    }
}
