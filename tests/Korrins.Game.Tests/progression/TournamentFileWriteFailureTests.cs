/*
 * Runs three games one after another over the same data folder. The first saves a tournament, the
 * second runs while its writes are blocked, and the third starts once they are possible again. The
 * file must stay byte for byte the same through the second game, and the third must show the same
 * tournament start.
 */
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Progression;

/// <summary>A tournament file that cannot be written (a full disk) keeps the last saved one, and the player hears of it once.</summary>
public sealed class TournamentFileWriteFailureTests
{
    [Fact]
    public void FailedWrites_KeepTheLastSavedTournament_AndAreToldOnce()
    {
        string data;
        string path;
        byte[] saved;
        // The folder has to outlive this game, because the next two start from it; the test
        // deletes it at the end.
        using (var first = new GameFixture(keepDataFolder: true, tutorialFinished: true))
        {
            first.StepUntilLoaded();
            first.Host.Time.Advance(TimeSpan.FromSeconds(4));
            first.Host.Loop.Shutdown();
            data = first.DataFolder;
            path = first.Get<RankingTableManager>().GetRankingSaveFilePath();
            // Read after the shutdown, so a save made while closing is included.
            saved = File.ReadAllBytes(path);
        }

        // A folder under the temporary name makes every write fail, as a full disk does.
        Directory.CreateDirectory(FileManager.GetTempFilePath(path));
        DateTimeOffset start;
        using (var log = LogCapture.Begin())
        using (var second = new GameFixture(dataFolder: data, start: GameFixture.DefaultStart.AddHours(1)))
        {
            second.StepUntilLoaded();
            var ranking = second.Get<RankingTableManager>();
            start = ranking.TourneyStartTime;
            // Several failing saves in a row, since a single one could not show that the warning
            // is not repeated.
            for (var i = 0; i < 3; i++)
            {
                ranking.SaveRankingData();
            }

            second.Host.Time.Advance(TimeSpan.FromSeconds(4));
            second.Host.Loop.Shutdown();

            // Checked after the shutdown, so failures while closing count towards the one warning
            // too.
            Assert.Single(log.Messages(LogLevel.Warning), m => m.EndsWith("the last saved one is kept for the next start.", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains(RankingTableManager.RankingFileName, StringComparison.Ordinal));
        }

        Assert.Equal(saved, File.ReadAllBytes(path));
        Directory.Delete(FileManager.GetTempFilePath(path));
        using var third = new GameFixture(dataFolder: data, start: GameFixture.DefaultStart.AddHours(2));
        third.StepUntilLoaded();
        Assert.Equal(start, third.Get<RankingTableManager>().TourneyStartTime);
        Directory.Delete(data, recursive: true);
    }
}
