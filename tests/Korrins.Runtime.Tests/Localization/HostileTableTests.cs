/*
 * Checks that a language table is cleaned as it loads: texts over 1000 characters are cut, and
 * control and writing-direction characters are dropped. Two tests hand JSON straight to
 * ParseTable; the last writes a table into a temporary resource folder and reads it back through
 * LocalizationManager, so the cleaning is covered on that path too.
 */
using System.Text.Json;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Tests.Localization;

/// <summary>A language table written to hurt: texts of any length and any characters load as texts a box can hold.</summary>
public class HostileTableTests
{
    [Fact]
    public void HugeTexts_AreCutWhenTheTableLoads_WithOneWarning()
    {
        var huge = new string('W', 200_000);
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["Play"] = huge, ["Shop"] = huge, ["Short"] = "Go" });
        using var log = LogCapture.Begin();

        var table = LocalizationManager.ParseTable(json, "the table Hostile");

        Assert.Equal((1000, 1000, "Go"), (table["Play"].Length, table["Shop"].Length, table["Short"]));
        // Both cut texts must share a single warning, which carries their count.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith("The texts of the table Hostile were cleaned: 2 longer than 1000 characters were cut", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the escape character itself goes, so its printable tail [31m stays; \r and \t vanish
    /// with no space in their place.
    /// </summary>
    [Theory]
    [InlineData("\u0007Be\u0000ll\u001b[31m", "Bell[31m")]
    [InlineData("\u202EdaoR\u202C \u2066x\u2069\u200F\u200E\u061C", "daoR x")]
    [InlineData("Two\nlines\r\tand a tab", "Two\nlinesand a tab")]
    [InlineData("Grüße 🙂 {LEVEL}", "Grüße 🙂 {LEVEL}")]
    public void ControlAndWritingDirectionCharacters_AreTakenOut_LineBreaksStay(string text, string expected)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["T"] = text });
        Assert.Equal(expected, LocalizationManager.ParseTable(json)["T"]);
    }

    [Fact]
    public void AHostileTableInTheResources_IsCleanedWhenTheLanguageIsChosen()
    {
        var root = Directory.CreateTempSubdirectory("korrins-hostile-").FullName;
        Directory.CreateDirectory(Path.Combine(root, LocalizationManager.DefaultFolder));
        File.WriteAllText(Path.Combine(root, LocalizationManager.DefaultFolder, "English.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["Play"] = "\u202E" + new string('x', 5000) }));

        var manager = new LocalizationManager(new ResourceLoader(root));

        // One direction mark leads 5000 letters, yet 1000 letters come back: cutting before
        // cleaning would leave only 999.
        Assert.Equal(new string('x', 1000), manager.GetTranslation("Play"));
        Directory.Delete(root, recursive: true);
    }
}
