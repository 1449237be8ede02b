/*
 * Damages real game files with seeded random mutations and takes the game through loading, a few
 * frames, a quit and a second load of what the quit wrote. MakeRealFiles plays one game for the
 * starting texts, Batches deals out the case numbers, and each case sends its texts through Mutate
 * and on to RunCase, which does the checking. Parallel cases share only the starting texts and
 * Splices, which they just read; each has its own Random and game. RunCase deletes the data folder
 * as its last step, so a failed case leaves its files behind.
 */
using System.Diagnostics;
using System.Text;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Logging;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// Seeded mutations of a real save and a real tournament file, each loaded through the whole headless game: the
/// game must always finish loading, keep the board and amounts within bounds, and quit with a save that the next
/// start loads again.
/// </summary>
public sealed class LoadFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// A failure named "save #12" can be replayed only while this seed, the order of Splices and
    /// the order of the random draws stay the same.
    /// </summary>
    private const int Seed = 20261224;

    /// <summary>
    /// Each entry has to be a complete JSON value, because ReplaceInTree parses it on its own and a
    /// broken one would throw there before the game is reached.
    /// </summary>
    private static readonly string[] Splices =
    [
        "null", "-1", "0", "2147483647", "-2147483648", "100000", "1e400", "true", "[]", "{}", "[null]", "\"\"",
        "\"2026-01-01T00:00:00+15:00\"", "\"9999-12-31T23:59:59+00:00\"", "\"0001-01-01T00:00:00-14:00\"",
        "{\"$type\":{\"$ref\":\"1\"}}", "{\"$ref\":\"1\"}", "{\"$id\":\"1\"}", "\"1,000zz\"", "\"1zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz\"",
        "\"-5K\"", "\"Tier3\"", "\"NotAStep\"", "[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]",
    ];

    private static readonly Lazy<(string Save, string Ranking)> RealFiles = new(MakeRealFiles);

    /// <summary>
    /// Each row holds the target, the first case number and the count. The second save row starts
    /// at 800, so its seeds continue those of the first and do not repeat them.
    /// </summary>
    public static TheoryData<string, int, int> Batches() => new()
    {
        { "save", 0, 800 },
        { "save", 800, 800 },
        { "ranking", 0, 200 },
        { "both", 0, 200 },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void MutatedFiles_AlwaysLoadThroughTheWholeGame_WithinBounds(string target, int first, int count)
    {
        var (save, ranking) = RealFiles.Value;
        var watch = Stopwatch.StartNew();
        // Each case is a game of its own, so a few run side by side.
        Parallel.For(first, first + count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // string.GetHashCode differs between runs; the case number and a fixed code per target do not.
            var random = new Random(Seed + (i * 7919) + target.Length);
            // For "save #2" the seed is 20261224 + 15838 + 4 = 20277066. With "both", the save
            // draws from the Random first and the tournament goes on from there, so swapping these
            // two lines would change those cases.
            var mutatedSave = target is "save" or "both" ? Mutate(save, random) : save;
            var mutatedRanking = target is "ranking" or "both" ? Mutate(ranking, random) : ranking;
            RunCase($"{target} #{i}", mutatedSave, mutatedRanking);
        });

        output.WriteLine($"{count} {target} cases in {watch.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Loads the files, plays a few frames, quits, and reads back what the quit wrote.</summary>
    internal static void RunCase(string name, string? save, string? ranking)
    {
        // Set by the fixture's callback and needed after the game is disposed, when the second
        // load reads the same folder; keepDataFolder leaves it in place until then.
        string? folder = null;
        using (var log = LogCapture.Begin())
        using (var game = new GameFixture(data =>
               {
                   folder = data;
                   Write(Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), save);
                   Write(Path.Combine(data, RankingTableManager.RankingFileFolderName, RankingTableManager.RankingFileName), ranking);
               }, keepDataFolder: true))
        {
            StepUntilLoaded(game, name);
            for (var frame = 0; frame < 3; frame++)
            {
                game.Host.Step();
            }

            CheckBounds(game, name);
            // Every fault was caught while reading or repairing, none only when the subsystems took the record.
            Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("The game could not start from", StringComparison.Ordinal)
                || m.StartsWith("The tournament could not be loaded", StringComparison.Ordinal));
            // Keeps a damaged list with thousands of entries from logging a line for each of them.
            Assert.True(log.Messages(LogLevel.Warning).Count() < 200, name + ": the load logged " + log.Messages(LogLevel.Warning).Count() + " warnings");
            // Past the three seconds between two saves, so the quit writes.
            game.Host.Time.Advance(TimeSpan.FromSeconds(4));
            game.Host.Loop.Shutdown();
        }

        // The next start takes the file the quit wrote as it is: nothing set aside, nothing to repair.
        var configs = new ConfigsManager(ResourceLoader.Default);
        var manager = new SaveManager(configs, new TutorialManager(), folder!, TimeProvider.System);
        GameSaveDto? again = null;
        // The callback has run by the time LoadNow returns, so the record can be checked straight
        // away.
        manager.LoadNow(record => again = record);
        Assert.True(manager.SaveSetAsideMessage == null, name + ": the next start set a file aside: " + manager.SaveSetAsideMessage);
        // Repair answers true when the record needed no change.
        Assert.True(SaveRecordRepair.Repair(again!, configs), name + ": the game wrote a record that needs repair");
        Directory.Delete(folder!, recursive: true);
    }

    private static void StepUntilLoaded(GameFixture game, string name)
    {
        // Gives up after 120 frames, so a load that hangs fails with the case's name and does not
        // block the run.
        for (var i = 0; i < 120 && !game.GameManager.IsGameLoaded; i++)
        {
            game.Host.Step();
        }

        Assert.True(game.GameManager.IsGameLoaded, name + ": the game did not finish loading");
    }

    private static void CheckBounds(GameFixture game, string name)
    {
        var player = game.Get<PlayerInfoController>();
        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        Assert.True(grid.ParkingPlatforms.Count <= 15, name + ": " + grid.ParkingPlatforms.Count + " platforms");
        foreach (var amount in new[] { player.GetCurrentMoney(), player.MoneyEarnedAllTime, player.GetCurrentTier2Currency() })
        {
            Assert.True(amount.Value.Count <= 30, name + ": an amount of " + amount.Value.Count + " groups");
        }

        Assert.All(player.QuestsProgress, quest => Assert.True(quest.QuestProgress >= 0, name + ": negative quest progress"));
        // A finish time spliced to the year 9999 would otherwise give a boost lasting thousands of
        // years.
        Assert.InRange(player.GetSpeedBoostSecondsLeft(), 0, PlayerInfoController.SpeedBoostMaxSeconds);
        Assert.InRange(player.GetIncomeBoostSecondsLeft(), 0, PlayerInfoController.IncomeBoostMaxSeconds);
    }

    /// <summary>One to three mutations: byte damage, a cut, a repeat, a spliced value, or a value replaced in the tree.</summary>
    internal static string Mutate(string text, Random random)
    {
        // The upper bound is exclusive, so this gives 1 to 3 rounds. A later round may get text
        // that an earlier one left as invalid JSON.
        var rounds = random.Next(1, 4);
        for (var round = 0; round < rounds; round++)
        {
            // Draws 4 and 5 both fall to the last arm, so a third of the rounds change the tree
            // and leave valid JSON whenever the text still parses.
            text = random.Next(6) switch
            {
                0 => FlipBit(text, random),
                1 => Cut(text, random),
                2 => Repeat(text, random),
                3 => SpliceAtValue(text, random),
                _ => ReplaceInTree(text, random),
            };
        }

        return text;
    }

    private static string FlipBit(string text, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var at = random.Next(bytes.Length);
        // Flipping the lowest bit turns "1" (0x31) into "0" (0x30). Flipping the highest bit of an
        // ASCII byte breaks the UTF-8, and GetString then puts in a replacement character and does
        // not throw.
        bytes[at] ^= (byte)(1 << random.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    private static string Cut(string text, Random random)
    {
        var at = random.Next(text.Length);
        // Removes 1 to 39 characters, limited to what is left: at position 90 of 100, a draw of 25
        // removes 10.
        return text.Remove(at, Math.Min(text.Length - at, random.Next(1, 40)));
    }

    private static string Repeat(string text, Random random)
    {
        var at = random.Next(text.Length);
        var piece = text.Substring(at, Math.Min(text.Length - at, random.Next(1, 200)));
        // The piece has at most 199 characters and goes in up to 49 times, so one round adds no
        // more than 9,751 characters.
        return text.Insert(at, string.Concat(Enumerable.Repeat(piece, random.Next(1, 50))));
    }

    private static string SpliceAtValue(string text, Random random)
    {
        var colon = text.IndexOf(':', random.Next(text.Length));
        if (colon < 0)
        {
            return text;
        }

        // The value is taken to end at the first delimiter, even inside a list: {"a":[1,2]} with
        // null spliced in becomes {"a":null,2]}, which is broken on purpose.
        var end = text.IndexOfAny([',', '}', ']'], colon + 1);
        return text[..(colon + 1)] + Splices[random.Next(Splices.Length)] + (end < 0 ? "" : text[end..]);
    }

    private static string ReplaceInTree(string text, Random random)
    {
        JToken root;
        try
        {
            root = JToken.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // Text that no longer parses has no tree to change, so the round damages a byte
            // instead and is not wasted.
            return FlipBit(text, random);
        }

        // Properties are left out so that only values are picked, and the list is complete before
        // the tree is changed.
        var nodes = (root is JContainer container ? container.DescendantsAndSelf() : [root]).Where(t => t is JValue or JArray or JObject).ToList();
        var node = nodes[random.Next(nodes.Count)];
        // The root has no parent to be replaced in, so this round changes nothing.
        if (node == root)
        {
            return text;
        }

        // In the list case a non-empty array is filled with 16 to 39,999 copies of its own first
        // element, and any other node with copies of itself.
        JToken replacement = random.Next(4) switch
        {
            0 => JToken.Parse(Splices[random.Next(Splices.Length)]),
            1 => new JValue(random.Next(int.MinValue, int.MaxValue)),
            // A long list where the node was: a list of copies of the parent's first element, or of the node.
            2 => new JArray(Enumerable.Repeat(node is JArray { Count: > 0 } list ? list[0] : node, random.Next(16, 40000)).Select(t => t.DeepClone())),
            _ => JValue.CreateNull(),
        };
        // A value under a key is swapped through its property, which keeps the key; a list element
        // is replaced at its position.
        if (node.Parent is JProperty property)
        {
            property.Value = replacement;
        }
        else
        {
            node.Replace(replacement);
        }

        return root.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static (string Save, string Ranking) MakeRealFiles()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        // Money and creatures are added so that the mutations have more than a new game's starting
        // values to work on.
        player.AddMoneyNoMultipliers(new BigInt("1,234M"));
        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        grid.SpawnNewGameItemByLevel(3, LootBoxTier.None, addToQueueIfNoFreeSpace: true);
        grid.SpawnNewGameItemByLevel(5, LootBoxTier.Tier2, addToQueueIfNoFreeSpace: true);
        for (var i = 0; i < 10; i++)
        {
            game.Host.Step();
        }

        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        game.Host.Loop.Shutdown();
        var ranking = File.ReadAllText(Path.Combine(game.DataFolder, RankingTableManager.RankingFileFolderName, RankingTableManager.RankingFileName));
        // A tenth of the bots keeps each case quick; the file's shape is the same.
        var dto = JsonSerializerQuorv.Deserialize<RankingInfoDto>(ranking)!;
        dto.RankingTableDtos = dto.RankingTableDtos.Take(1000).ToList();
        return (File.ReadAllText(game.SavePath), JsonSerializerQuorv.SerializeNoFormatting(dto));
    }

    private static void Write(string path, string? text)
    {
        // Null leaves the file out altogether, which is a different case from an empty file.
        if (text == null)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
