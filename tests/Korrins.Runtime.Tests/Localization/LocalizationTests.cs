/*
 * Tests term lookup, parameter filling, labels bound to terms, and the completeness of the game's
 * own English table. Most tests use the small in-memory tables from Manager; the last one loads
 * the resource folder that GameResources finds in the source tree and checks it against the game's
 * configuration. Warnings are part of the behaviour, so a log capture is opened before the calls
 * whose messages matter.
 */
using System.Text.Json;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Korrins.Runtime.UI;

namespace Korrins.Runtime.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// Climbs from the test's output folder until a directory holds both the solution file and the
    /// game's resources, so it works at whatever depth the build output lies. Reaching the file
    /// system root without a match throws, which fails the test with a clear message.
    /// </summary>
    private static string GameResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Korrins.Game", "resources");
            if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The game's resource folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Tests start with English as the current language. Keys may contain braces themselves, as the
    /// airline term does, and are looked up whole, before any parameter is filled. The Odd entry
    /// holds an unknown parameter and an unclosed brace.
    /// </summary>
    private static LocalizationManager Manager()
    {
        var m = new LocalizationManager();
        m.AddTable("English", new Dictionary<string, string>
        {
            ["Airline(lvl.{LEVEL})"] = "Skyway (lvl. {LEVEL})",
            ["QuestAchievementCollectLevel"] = "Collect {CRITERIAVALUE} of level {ADDITIONAL}",
            ["Odd"] = "{LEVEL} {UNKNOWN} {LEVEL",
        });
        m.AddTable("Test", new Dictionary<string, string> { ["Airline(lvl.{LEVEL})"] = "Piste {LEVEL}" });
        return m;
    }

    [Fact]
    public void ParametersFillTheirBracesAndLeaveOthers()
    {
        var m = Manager();
        Assert.Equal("Skyway (lvl. 3)", m.GetTranslation("Airline(lvl.{LEVEL})", new Dictionary<string, string> { ["LEVEL"] = "3" }));
        Assert.Equal("Collect 4 of level 12", m.GetTranslation("QuestAchievementCollectLevel",
            new Dictionary<string, string> { ["CRITERIAVALUE"] = "4", ["ADDITIONAL"] = "12" }));
        // Only a complete brace pair with a known name is replaced; the unknown name and the
        // unclosed brace come through as written.
        Assert.Equal("7 {UNKNOWN} {LEVEL", m.GetTranslation("Odd", new Dictionary<string, string> { ["LEVEL"] = "7" }));
    }

    [Fact]
    public void MissingTermShowsItselfWithOneWarningAndUnknownLanguageKeepsTheCurrent()
    {
        var m = Manager();
        using var log = LogCapture.Begin();
        // A missing term serves as its own text and still has its parameters filled. Asking for it
        // twice must log one warning, named after the raw term and not the filled text.
        Assert.Equal("Nope 2", m.GetTranslation("Nope {N}", new Dictionary<string, string> { ["N"] = "2" }));
        Assert.Equal("Nope {N}", m.GetTranslation("Nope {N}"));
        Assert.Equal("", m.GetTranslation(""));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Localization term not found: Nope {N} (English)");

        m.CurrentLanguage = "Klingon";
        Assert.Equal("English", m.CurrentLanguage);
        Assert.True(log.Contains(LogLevel.Warning, "Localization language not found: Klingon; staying with English"));
    }

    [Fact]
    public void BindingTranslatesOnTermParameterAndLanguageChanges()
    {
        var host = new HeadlessHost();
        var m = Manager();
        // Attaching the manager to the scene comes before the Localize component is added, since
        // the component has no other link to this manager in the test.
        m.Attach(host.Scene);
        var canvas = UiFactory.Canvas(host.Scene, "Canvas");
        var label = UiFactory.Label(canvas.GameObject, "Label", "");
        var localize = label.GameObject.AddComponent<Localize>();
        var written = new List<string>();
        localize.OnLocalizeEvent.AddListener(written.Add);

        localize.SetTerm("Airline(lvl.{LEVEL})");
        Assert.Equal("Skyway (lvl. {LEVEL})", label.Value);
        // With localize set to false the value is stored but the label is not rewritten, so
        // several parameters can be set before one refresh.
        localize.SetParameterValue("LEVEL", "2", localize: false);
        Assert.Equal("Skyway (lvl. {LEVEL})", label.Value);
        localize.SetParameterValue("LEVEL", "5");
        Assert.Equal("Skyway (lvl. 5)", label.Value);

        m.CurrentLanguage = "Test";
        Assert.Equal("Piste 5", label.Value);

        // A disabled label no longer follows the language, and catches up when enabled again.
        label.GameObject.SetActive(false);
        m.CurrentLanguage = "English";
        Assert.Equal("Piste 5", label.Value);
        label.GameObject.SetActive(true);
        Assert.Equal("Skyway (lvl. 5)", label.Value);
        Assert.Equal("Skyway (lvl. 5)", written[^1]);
    }

    [Fact]
    public void TheEnglishTableHasEveryTermTheGameUses()
    {
        var resources = new ResourceLoader(GameResources());
        // The capture starts before the manager loads its tables, so problems while loading also
        // show up in the final check that nothing was logged.
        using var log = LogCapture.Begin();
        var m = new LocalizationManager(resources);
        Assert.Contains("English", m.AvailableLanguages);

        // These terms are listed by hand, so a new literal term needs a line here. Creature names
        // and quest texts are read from the configuration below and are covered as soon as they
        // are added there.
        string[] terms =
        [
            "No room on the skyway", "Not enough space", "Not enough money", "Coming soon",
            "EarningsSplash", "BonusLootBoxSplash", "Speedx2Splash", "Splash_SoftCurrency", "Splash_HardCurrency",
            "Airline(lvl.{LEVEL})", "Discount(lvl.{LEVEL})", "Airline_upgrade_description{PERCENT}", "GameItem_discount_upgrade_description{PERCENT}",
        ];
        foreach (var term in terms)
        {
            Assert.True(m.HasTerm(term), $"English has no text for '{term}'");
        }

        // The warning terms read as themselves, but for the currency's one name; the upgrade texts carry their parameter.
        Assert.Equal("No room on the skyway", m.GetTranslation("No room on the skyway"));
        Assert.Equal("Not enough coins", m.GetTranslation("Not enough money"));
        Assert.Contains("15", m.GetTranslation("GameItem_discount_upgrade_description{PERCENT}", new Dictionary<string, string> { ["PERCENT"] = "15" }));

        // A missing configuration file would yield null, and parsing null throws, so the test
        // fails instead of passing with nothing to check.
        using var items = JsonDocument.Parse(resources.LoadText("Configs/GameItems")!);
        foreach (var item in items.RootElement.GetProperty("GameItems").EnumerateArray())
        {
            var name = item.GetProperty("Name").GetString()!;
            Assert.True(m.HasTerm(name), $"English has no name for the creature '{name}'");
        }

        using var balance = JsonDocument.Parse(resources.LoadText("Configs/Balance")!);
        foreach (var quest in balance.RootElement.GetProperty("QuestsInfo").EnumerateArray())
        {
            var term = quest.GetProperty("Text").GetString()!;
            Assert.True(m.HasTerm(term), $"English has no quest text '{term}'");
        }

        Assert.Empty(log.Entries);
    }
}
