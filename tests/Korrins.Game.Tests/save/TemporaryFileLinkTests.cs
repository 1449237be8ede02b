/*
 * Plants a symbolic link under each of five temporary file names before the game loads, then takes
 * the game through loading, a save, some play time and shutdown. Afterwards it checks both ends:
 * the link targets still hold their text, and the save and ranking files are plain files with
 * other content.
 */
using Korrins.Game.Notifications;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// Links placed under the names the game writes its new files to before renaming them: the game replaces the
/// link, never writes through it, and never puts a link in place of its own file.
/// </summary>
public sealed class TemporaryFileLinkTests
{
    /// <summary>
    /// Paths are relative to the data folder and built from the game's own constants, except the
    /// notifications suffix, which is spelled out and must be changed by hand.
    /// </summary>
    private static readonly string[] TemporaryNames =
    [
        Path.Combine(SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName + FileManager.TempFileSuffix),
        Path.Combine(SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName + FileManager.BackupFileSuffix + FileManager.TempFileSuffix),
        Path.Combine(RankingTableManager.RankingFileFolderName, RankingTableManager.RankingFileName + FileManager.TempFileSuffix),
        GameNotifications.PendingNotificationsFileName + ".tmp",
        LanguageSettings.FileName + FileManager.TempFileSuffix,
    ];

    [Fact]
    public void LinksUnderEveryTemporaryName_AreReplaced_AndTheirTargetsAreLeftAlone()
    {
        var outside = Directory.CreateTempSubdirectory("korrins-outside-").FullName;
        var victims = new List<string>();
        using var game = new GameFixture(data =>
        {
            foreach (var name in TemporaryNames)
            {
                var victim = Path.Combine(outside, Path.GetFileName(name) + ".victim");
                File.WriteAllText(victim, "keep me");
                victims.Add(victim);
                // A link cannot be created in a folder that does not exist, and several names lie
                // in a subfolder.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, name))!);
                File.CreateSymbolicLink(Path.Combine(data, name), victim);
            }
        }, tutorialFinished: true);

        game.StepUntilLoaded();
        game.GameManager.SaveNow();
        game.Host.Step(5);
        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        // The checks wait until after shutdown, so writes made up to that point are covered too.
        game.Host.Loop.Shutdown();

        Assert.All(victims, victim => Assert.Equal("keep me", File.ReadAllText(victim)));
        foreach (var file in new[] { game.SavePath, Path.Combine(game.DataFolder, RankingTableManager.RankingFileFolderName, RankingTableManager.RankingFileName) })
        {
            // Reading follows links, so content alone would not show that a link was moved into
            // place; LinkTarget is null only for a file that is not a link.
            Assert.Null(new FileInfo(file).LinkTarget);
            Assert.NotEqual("keep me", File.ReadAllText(file));
        }

        Directory.Delete(outside, recursive: true);
    }
}
