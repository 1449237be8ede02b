/*
 * Makes one good save, blocks the path in one of two ways and lets two autosaves fail, expecting
 * the message window to open only for the first and the good save to keep its bytes.
 */
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Save;

/// <summary>A save that cannot be written is told to the player once, in the window, and the game goes on.</summary>
public sealed class SaveFailureInGameTests
{
    [Theory]
    [InlineData("a folder where the new file must go")]
    [InlineData("a file where the save folder must be")]
    public void FailedAutosave_ShowsOneMessage_TheGameGoesOn_AndThePreviousSaveIsKept(string obstacle)
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        game.GameManager.SaveNow();
        var before = File.ReadAllBytes(game.SavePath);
        var info = game.Installer.Hud.InfoMessageWindow;
        var folder = Path.GetDirectoryName(game.SavePath)!;
        if (obstacle.StartsWith("a folder", StringComparison.Ordinal))
        {
            // The folder takes the temporary file's name, so the new file cannot be created while
            // the previous save stays untouched at its own path.
            Directory.CreateDirectory(Path.Combine(game.SavePath + "tmp", "blocker"));
        }
        else
        {
            // The previous save moves with its folder, which is why the last check reads it from
            // the ".moved" path.
            Directory.Move(folder, folder + ".moved");
            File.WriteAllText(folder, "in the way");
        }

        AutosaveOnce(game);
        Assert.True(info.GameObject.ActiveSelf, "no message was shown");
        Assert.Equal(SaveManager.SaveFailedMessage, info.MessageText.Value);
        info.CloseWindow();
        AutosaveOnce(game);

        Assert.False(info.GameObject.ActiveSelf, "the message was shown again");
        var savePath = obstacle.StartsWith("a folder", StringComparison.Ordinal) ? game.SavePath : Path.Combine(folder + ".moved", SaveManager.SaveFileName);
        Assert.Equal(before, File.ReadAllBytes(savePath));
    }

    private static void AutosaveOnce(GameFixture game)
    {
        // Moves the clock far enough for an autosave to fall due.
        game.Host.Time.Advance(TimeSpan.FromSeconds(31));
        game.Host.Step();
        game.Host.Step();
    }
}
