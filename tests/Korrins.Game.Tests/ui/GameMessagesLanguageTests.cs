/*
 * Checks that the notice about an unreadable save appears in the language the player chose. The
 * data folder gets a language file and a broken save before the game loads; the SaveManager then
 * sets the save aside, and the info window must show the translated text around the kept file
 * name.
 */
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Ui;

/// <summary>The messages the game makes up itself (with file names, amounts) speak the player's language too.</summary>
public sealed class GameMessagesLanguageTests
{
    /// <summary>
    /// The name goes into the JSON as it is, so it must not contain quotes or backslashes.
    /// </summary>
    private static void ChooseLanguage(string dataFolder, string language) =>
        File.WriteAllText(Path.Combine(dataFolder, LanguageSettings.FileName), "{\"Language\":\"" + language + "\"}");

    [Theory]
    [InlineData("English", "A saved game could not be used and was kept as ", ". The game starts anew.")]
    [InlineData("German", "Ein Spielstand war nicht lesbar und wurde als ", " aufbewahrt. Das Spiel beginnt von vorn.")]
    public void A_save_set_aside_is_told_in_the_chosen_language_with_the_name_it_was_kept_under(string language, string before, string after)
    {
        using var game = new GameFixture(data =>
        {
            ChooseLanguage(data, language);
            var folder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), "{ this is not a save");
        });
        game.StepUntilLoaded();

        var notice = game.Get<SaveManager>().SaveSetAside!;
        // Only the beginning of the name is compared, as the test does not know what follows it.
        Assert.StartsWith("SaveFile.bin.corrupt-", Path.GetFileName(notice.KeptFiles), StringComparison.Ordinal);
        var info = game.Installer.Hud.InfoMessageWindow;
        Assert.True(info.GameObject.ActiveSelf, "the message shows at the start");
        Assert.Equal(before + notice.KeptFiles + after, info.MessageText.Value);
        // The notice carries its own English wording, so it can equal the window's text only in
        // the English row.
        if (language == "English")
        {
            Assert.Equal(notice.Message, info.MessageText.Value);
        }
    }
}
