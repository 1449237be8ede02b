/*
 * Checks the configuration checker by taking a shipped JSON document, changing one or more values
 * in the copy and comparing the reported faults. Most tests call ConfigFiles.Check in process;
 * those about exit codes and the printed summary start the built tool through RunChecker. Edited
 * writes its copies to a temporary folder that belongs to the test instance and is deleted in
 * Dispose. Because unedited shipped documents must give no faults, a fault in a test can be put
 * down to its edit.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korrins.ConfigCheck;
using Korrins.Runtime.Resources;

namespace Korrins.Tools.Tests;

/// <summary>The checker a balance designer runs on edited documents.</summary>
public sealed class ConfigCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder of
    /// its own. That matters where the whole folder is passed to the checker, since files from
    /// another case would be picked up too.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-check-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shipped(string name) => Path.Combine(ResourceLoader.Default.RootFolder, "Configs", name + ".json");

    /// <summary>A copy of a shipped document with one change.</summary>
    private string Edited(string name, Action<JsonObject> edit, string? fileName = null)
    {
        // The document is parsed from disk on each call and only the copy is written, so edits
        // cannot build up between tests or reach the shipped file. The returned full path is what
        // fault messages are expected to start with.
        var root = JsonNode.Parse(File.ReadAllText(Shipped(name)))!.AsObject();
        edit(root);
        var file = Path.Combine(_folder, fileName ?? name + ".json");
        File.WriteAllText(file, root.ToJsonString());
        return file;
    }

    [Fact]
    public void TheShippedDocumentsHaveNoFault()
    {
        var result = ConfigFiles.Check([Shipped("GameItems"), Shipped("Balance")], ResourceLoader.Default);

        Assert.Empty(result.Faults);
    }

    [Fact]
    public void AFaultNamesTheEditedFileAndTheEntry()
    {
        // Told apart by content, not by name: the designer may call the file anything.
        var file = Edited("GameItems", g => g["GameItems"]![2]!["Price"] = "12.5K", "my-creatures.json");

        var result = ConfigFiles.Check([file], ResourceLoader.Default);

        var fault = Assert.Single(result.Faults);
        Assert.StartsWith(file + ": GameItems[2]", fault, StringComparison.Ordinal);
        Assert.Contains("Price", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryFaultOfBothDocumentsIsListed()
    {
        var items = Edited("GameItems", g => g["GameItems"]![0]!["Name"] = "");
        // Appends a copy of the first quest, making a duplicate. DeepClone is needed because a
        // JsonNode can have only one parent, and adding the original again would throw.
        var balance = Edited("Balance", b => b["QuestsInfo"]!.AsArray().Add(b["QuestsInfo"]![0]!.DeepClone()));

        // Passes the folder instead of the files, so the checker has to find both documents itself
        // and tell which is which; the two path assertions below confirm that.
        var result = ConfigFiles.Check([_folder], ResourceLoader.Default);

        Assert.Equal(items, result.GameItemsFile);
        Assert.Equal(balance, result.BalanceFile);
        Assert.Contains(result.Faults, f => f.StartsWith(items + ": GameItems[0]", StringComparison.Ordinal) && f.Contains("Name is empty", StringComparison.Ordinal));
        Assert.Contains(result.Faults, f => f.StartsWith(balance + ": QuestsInfo[", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"GameItems\": [ ", "malformed JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void AnUnreadableDocumentIsAFaultNotACrash(string text, string expected)
    {
        var file = Path.Combine(_folder, "broken.json");
        File.WriteAllText(file, text);

        // Single also proves that a document which cannot be read causes no follow-on faults.
        var fault = Assert.Single(ConfigFiles.Check([file], ResourceLoader.Default).Faults);

        Assert.StartsWith(file + ": " + expected, fault, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCommandExitsWithOneOnAFaultAndZeroOnNone()
    {
        var broken = Edited("GameItems", g => g["GameItems"]![1]!["Earnings"] = "ten");

        var bad = RunChecker(broken);
        var good = RunChecker(Shipped("Balance"));
        // With no arguments the exit code is 2, which keeps wrong usage apart from 1, the code for
        // a document with faults.
        var none = RunChecker();

        Assert.Equal(1, bad.ExitCode);
        Assert.Contains(broken + ": GameItems[1]", bad.Output, StringComparison.Ordinal);
        Assert.Contains("1 fault in ", bad.Output, StringComparison.Ordinal);
        Assert.Equal(0, good.ExitCode);
        // Only Balance was passed, so the summary names the shipped GameItems as the document it
        // was checked together with.
        Assert.StartsWith("No faults in the shipped GameItems and ", good.Output, StringComparison.Ordinal);
        Assert.Equal(2, none.ExitCode);
    }

    /// <summary>
    /// The third column is JSON text, not a plain string: "\"fast\"" becomes a JSON string and
    /// "[2]" an array. Each row must cause exactly one fault, so a new value must not break a
    /// second rule as well.
    /// </summary>
    public static TheoryData<string, string, string, string> OneFaultOfEachKind => new()
    {
        // document, JSON path to change, the new value (JSON), what the one fault says
        { "Balance", "GameItemPricesMultiplierOnPurchase", "\"fast\"", "GameItemPricesMultiplierOnPurchase: Could not convert string" },
        { "Balance", "QuestsInfo[1].UnlockedAtLevel", "\"high\"", "QuestsInfo[1].UnlockedAtLevel: Could not convert string" },
        { "Balance", "SpeedTimedBonusMultiplier", "[2]", "SpeedTimedBonusMultiplier: Error reading" },
        { "Balance", "QuestsInfo[0].Text", "\"NoSuchTerm\"", "QuestsInfo[0]: Text \"NoSuchTerm\" is not a term of English, German." },
        { "GameItems", "GameItems[0].TopDownViewSpriteName", "\"Nope_TopDown\"", "GameItems[0]: TopDownViewSpriteName \"Nope_TopDown\" is not a sprite" },
        { "GameItems", "GameItems[1].AnimationName", "\"Nope\"", "GameItems[1]: AnimationName \"Nope\" names no shipped animation" },
        // A misread Speed is read as its default; the comparison with the row above it is not a second fault.
        { "GameItems", "GameItems[2].Speed", "\"quick\"", "GameItems[2].Speed: Could not convert string" },
    };

    [Theory]
    [MemberData(nameof(OneFaultOfEachKind))]
    public void EachKindOfFaultIsOneFaultNamingItsFile(string document, string path, string value, string expected)
    {
        // The path must lead to a value that already exists, because ReplaceWith swaps the node
        // inside its parent and cannot add a missing one.
        var file = Edited(document, root => root.SelectPath(path).ReplaceWith(JsonNode.Parse(value)));

        var fault = Assert.Single(ConfigFiles.Check([file], ResourceLoader.Default).Faults);

        Assert.StartsWith(file + ": ", fault, StringComparison.Ordinal);
        Assert.Contains(expected, fault, StringComparison.Ordinal);
    }

    [Fact]
    public void AValueOfTheWrongTypeDoesNotHideTheOtherFaults()
    {
        // Four faults in the balance (the first a type error) and five in the creatures: all nine in one run.
        var balance = Edited("Balance", b =>
        {
            b["GameItemPricesMultiplierOnPurchase"] = "fast";
            b["QuestsInfo"]![0]!["Text"] = "NoSuchTerm";
            b["QuestsInfo"]![1]!["UnlockedAtLevel"] = "high";
            // An empty object stands where a number belongs, so this type error differs in form
            // from the text values above.
            b["OfflineEarningsRewards"]![0]!["RewardMultiplier"] = new JsonObject();
        });
        var items = Edited("GameItems", g =>
        {
            g["GameItems"]![0]!["TopDownViewSpriteName"] = "Nope_TopDown";
            g["GameItems"]![1]!["AnimationName"] = "Nope";
            g["GameItems"]![3]!["Price"] = "12.5K";
            g["GameItems"]![4]!["Level"] = 99;
            g["GameItems"]![6]!["Name"] = "";
        });

        var faults = ConfigFiles.Check([balance, items], ResourceLoader.Default).Faults;

        Assert.Equal(4, faults.Count(f => f.StartsWith(balance + ": ", StringComparison.Ordinal)));
        Assert.Equal(5, faults.Count(f => f.StartsWith(items + ": ", StringComparison.Ordinal)));
        // The total is checked as well as the two counts: 4 + 5 = 9 leaves no room for a fault
        // that starts with neither file's path.
        Assert.Equal(9, faults.Count);
    }

    [Theory]
    [InlineData("missing.json", null)]
    [InlineData("broken.json", "{ \"GameItems\": [ ")]
    public void TheSummaryNamesTheFileThatFailedNotOnlyTheShippedOnes(string name, string? text)
    {
        var file = Path.Combine(_folder, name);
        // A null text leaves the file uncreated, which is the missing-file case; the other row
        // writes JSON that breaks off early.
        if (text != null)
        {
            File.WriteAllText(file, text);
        }

        var run = RunChecker(file);

        Assert.Equal(1, run.ExitCode);
        // The failing file could not be recognised as either document, so the summary lists it
        // beside both shipped ones.
        Assert.Contains($"1 fault in {file}, the shipped GameItems and the shipped Balance.", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only standard output is captured. It is read to the end before WaitForExit, because a tool
    /// that fills the pipe would otherwise never finish.
    /// </summary>
    private static (int ExitCode, string Output) RunChecker(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ConfigCheck.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}

/// <summary>
/// Lets the table of faults give the place of each edit as text, by walking a dotted path one name,
/// and at most one index, at a time.
/// </summary>
internal static class JsonPathEdit
{
    /// <summary>The node at a simple path such as "QuestsInfo[1].UnlockedAtLevel".</summary>
    public static JsonNode SelectPath(this JsonObject root, string path)
    {
        JsonNode node = root;
        foreach (var part in path.Split('.'))
        {
            var open = part.IndexOf('[', StringComparison.Ordinal);
            // For "QuestsInfo[1]" the bracket is at 10, so the name is the first ten characters
            // and the index is the text between the brackets, "1". A part without a bracket is
            // used whole.
            node = node[open < 0 ? part : part[..open]]!;
            if (open >= 0)
            {
                // Only one index per part is understood: with "a[0][1]" the text to parse would be
                // "0][1", and int.Parse would throw.
                node = node[int.Parse(part[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
            }
        }

        return node;
    }
}

