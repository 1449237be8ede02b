/*
 * Puts one named fault at a time into a real save and starts the whole game on the result.
 * RealSave plays a fresh game once to get valid JSON, and Shape edits a new parse of it according
 * to the name. The tests either hand the text to LoadFuzzTests.RunCase, which also checks the quit
 * and the next start, or write it into the data folder and check the warnings, the board and the
 * kept-aside file themselves. The names tie the theory data to the switch in Shape, so both have
 * to change together.
 */
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;
using Newtonsoft.Json.Linq;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// Files that once stopped every start at the loading screen, each loaded through the whole game: the game
/// starts, the file is either repaired (one line per kind of fault) or kept aside, and the next start is clean.
/// </summary>
public sealed class LoadCorpusTests
{
    /// <summary>
    /// Runs on first use and is then shared as plain text, so no test can alter another's copy. The
    /// file is read after the shutdown has written it and before the fixture is disposed.
    /// </summary>
    private static readonly Lazy<string> RealSave = new(() =>
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        game.Host.Loop.Shutdown();
        return File.ReadAllText(game.SavePath);
    });

    /// <summary>
    /// A name listed here without a case in Shape would come back as the undamaged save, and its
    /// test could pass without trying any fault.
    /// </summary>
    public static TheoryData<string> SaveShapes() =>
    [
        "date offset beyond 14 h under an unknown key",
        "date offset beyond 14 h in a known field",
        "null quest entry",
        "version 7 with a null quest list",
        "reference metadata",
        "40,000 platforms",
        "creature level 100,000",
        "creature level int.MaxValue",
        "amount with a long suffix",
        "negative quest progress",
        "every list null",
        "highest level 0 with level-6 creatures",
        "highest level -1 with level-6 creatures",
        "trusted time years ahead with 10,000 corrected stretches",
    ];

    /// <summary>The shapes, built on a real save written by the game.</summary>
    internal static string Shape(string name)
    {
        var save = JObject.Parse(RealSave.Value);
        var player = (JObject)save["PlayerInfoSaveEntryDto"]!;
        switch (name)
        {
            case "date offset beyond 14 h under an unknown key":
                // DateTimeOffset accepts offsets up to 14 hours, so +15:00 cannot become one. The
                // date sits under a key outside the save's own fields, which catches a reader that
                // converts date-like text before it knows the field.
                return """{"SaveDataVersion":10,"x":"2026-01-01T00:00:00+15:00"}""";
            case "date offset beyond 14 h in a known field":
                player["SpeedTimedBonusFinishTime"] = "2026-01-01T00:00:00+15:00";
                break;
            case "null quest entry":
                ((JArray)player["QuestsProgress"]!).Add(JValue.CreateNull());
                break;
            case "version 7 with a null quest list":
                save["SaveDataVersion"] = 7;
                player["QuestsProgress"] = JValue.CreateNull();
                break;
            case "reference metadata":
                // Newtonsoft.Json gives $type and $ref a meaning of their own, and here $type
                // holds an object where a type name in a string is usual.
                return """{"$type":{"$ref":"1"}}""";
            case "40,000 platforms":
                save["PlatformInfoDtos"] = new JArray(Enumerable.Range(0, 40000).Select(i => JObject.Parse("""{"ParkedItem":{"Level":1,"IsFlying":false}}""")));
                break;
            case "creature level 100,000":
                save["PlatformInfoDtos"]![0]!["ParkedItem"] = JObject.Parse("""{"Level":100000,"IsFlying":true}""");
                break;
            case "creature level int.MaxValue":
                // This is the largest int, so a level + 1 in unchecked arithmetic would wrap round
                // to a negative number.
                save["PlatformInfoDtos"]![0]!["ParkedItem"] = JObject.Parse("""{"Level":2147483647,"IsFlying":false}""");
                break;
            case "amount with a long suffix":
                player["Money"] = "1" + new string('z', 2000);
                break;
            case "negative quest progress":
                player["QuestsProgress"]![0]!["QuestProgress"] = -5;
                break;
            case "highest level 0 with level-6 creatures":
            case "highest level -1 with level-6 creatures":
                // Both names share this case and differ only here. The "level-6" in each name does
                // not match "-1", so the first name gives 0 and the second gives -1.
                player["MaxGameItemLevelReached"] = name.Contains("-1", StringComparison.Ordinal) ? -1 : 0;
                save["PlatformInfoDtos"]![0]!["ParkedItem"] = JObject.Parse("""{"Level":6,"IsFlying":true}""");
                save["PlatformInfoDtos"]![1]!["ParkedItem"] = JObject.Parse("""{"Level":6,"IsFlying":false}""");
                break;
            case "trusted time years ahead with 10,000 corrected stretches":
                player["LatestTrustedTime"] = "2031-05-01T00:00:00+00:00";
                // Even entries run from 2030 to 2031 and odd ones from 2030 back to 2029, so half
                // of the 10,000 stretches end before they begin.
                player["CorrectedTimeSpans"] = new JArray(Enumerable.Range(0, 10000).Select(i =>
                    JObject.Parse("{\"From\":\"2030-01-01T00:00:00+00:00\",\"To\":\"" + (i % 2 == 0 ? "2031" : "2029") + "-01-01T00:00:00+00:00\"}")));
                break;
            case "every list null":
                save["PlatformInfoDtos"] = JValue.CreateNull();
                player["QuestsProgress"] = JValue.CreateNull();
                player["CurrentGameItemsPrices"] = JValue.CreateNull();
                player["SpinAttemptsAvailabilityTimes"] = JValue.CreateNull();
                break;
        }

        return save.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// The null means that no tournament file is written, so the damaged save is the only file the
    /// game finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveShapes))]
    public void DamagedSave_StartsTheGame_AndTheQuitWritesASoundSave(string shape) =>
        LoadFuzzTests.RunCase(shape, Shape(shape), null);

    [Fact]
    public void ReferenceMetadata_InTheTournamentFile_StartsTheGameWithANewTournament() =>
        LoadFuzzTests.RunCase("tournament metadata", null, """{"$type":{"$ref":"1"}}""");

    [Fact]
    public void TournamentFileWithTooManyBotsAndALongSuffix_IsCutToOneTournament_WithSaneAmounts()
    {
        using var game = new GameFixture(data => Economy.ClockMoveTests.WriteRanking(data, GameFixture.DefaultStart.AddDays(-1), 20000, "1" + new string('z', 2000)));
        // Loading happens during the steps below, so a capture begun here still sees the repair
        // line.
        using var log = LogCapture.Begin();

        game.StepUntilLoaded();

        var ranking = game.Get<RankingTableManager>();
        Assert.Equal(RankingTableManager.RankingTableLength, ranking.RankingTable.Count);
        Assert.All(ranking.RankingTable, bot => Assert.True(bot.LastCalculatedMoney.Value.Count <= 10, "an amount of " + bot.LastCalculatedMoney.Value.Count + " groups"));
        // Two faults, too many bots and oversized amounts, must still give a single warning for
        // the file.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("The ranking file was repaired", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second text must equal what the warning says between its fixed opening and the final
    /// full stop, so rewording a repair message means changing it here too.
    /// </summary>
    [Theory]
    [InlineData("40,000 platforms", "it lists 40000 platforms; the board has at most 15")]
    [InlineData("creature level 100,000", "creatures of a level outside 1 to 30 were removed")]
    [InlineData("negative quest progress", "a negative quest progress was set to 0")]
    [InlineData("amount with a long suffix", "an amount is not in the stored form")]
    public void BoundedFaults_AreRepairedWithOneLineEach(string shape, string fault)
    {
        using var game = new GameFixture(data => WriteSave(data, Shape(shape)));
        using var log = LogCapture.Begin();

        game.StepUntilLoaded();

        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        // The whole list is compared, so a second repair line fails as well: 40,000 platforms must
        // give one line, not one for each surplus platform.
        Assert.Equal(["The save file was repaired: " + fault + "."], log.Messages(LogLevel.Warning).Where(m => m.StartsWith("The save file was repaired", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("level", StringComparison.Ordinal));
        Assert.InRange(grid.ParkingPlatforms.Count, 6, 15);
        // A null message shows that the file was repaired in place and not set aside.
        Assert.Null(game.Get<SaveManager>().SaveSetAsideMessage);
        if (shape == "amount with a long suffix")
        {
            // The unreadable amount becomes 0 as a whole; its leading 1 is not kept as money.
            Assert.Equal("0", game.Get<PlayerInfoController>().GetCurrentMoney().ToString());
        }
    }

    [Fact]
    public void DateOffsetInAKnownField_SetsTheFileAside_AndTheGameGoesOnFromThePreviousGeneration()
    {
        var good = RealSave.Value;
        using var game = new GameFixture(data =>
        {
            WriteSave(data, Shape("date offset beyond 14 h in a known field"));
            // The intact save goes beside the damaged one under the .bak name, which is where the
            // load looks for the previous generation.
            File.WriteAllText(Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName + ".bak"), good);
        });

        game.StepUntilLoaded();

        var message = game.Get<SaveManager>().SaveSetAsideMessage;
        Assert.NotNull(message);
        Assert.EndsWith("The game goes on from the previous save.", message, StringComparison.Ordinal);
        // The damaged file must survive exactly once under its new name, so its contents are not
        // lost when the game saves again.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(game.SavePath)!, "SaveFile.bin.corrupt-*"));
    }

    private static void WriteSave(string data, string text)
    {
        // The folder is created first because File.WriteAllText does not create missing folders.
        var folder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), text);
    }
}
