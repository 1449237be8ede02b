/*
 * Checks that the game's texts follow the chosen language, that the choice outlives a restart, and
 * that translated texts fit their boxes. Most tests start a whole game through a fixture, switch
 * language by tapping a settings button or by calling the language settings, and then read texts
 * found by walking the scene tree. One test skips the game and compares the language tables
 * themselves, term by term. The fit tests install a fixed-width text measurer before the game
 * loads, so that widths follow from character count and font size, and gather every spill in a
 * list before failing once. Restart tests carry state between games in a settings file or a shared
 * data folder.
 */
using System.Text.RegularExpressions;
using Korrins.Game.Core;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Ui;

public sealed partial class LanguageTests
{
    /// <summary>
    /// Goes through the host as a tap at the centre of the widget's screen rectangle instead of
    /// calling its click handler, so the button must be shown and reachable at that point.
    /// </summary>
    private static void TapButton(GameFixture game, Component widget) =>
        game.Host.Tap(widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// The null-forgiving mark means that a button without a label fails at the caller's first use
    /// of the result, not here.
    /// </summary>
    private static Text Label(Button button) => UiFactory.LabelOf(button)!;

    /// <summary>
    /// Follows the fixed path Window, Header, Title through direct children by object name.
    /// Renaming or nesting one of these objects makes First throw in the tests that use this.
    /// </summary>
    private static Text Title(PopupWindow window) =>
        window.GameObject.Children.First(c => c.Name == "Window").Children.First(c => c.Name == "Header").Children
            .First(c => c.Name == "Title").GetComponent<Text>()!;

    /// <summary>A started game whose tutorial is behind the player, so taps reach the windows.</summary>
    private static void StartPastTheTutorial(GameFixture game)
    {
        // Loading has to finish before the tutorial state is replaced below.
        game.StepUntilLoaded();
        var tutorial = game.Get<TutorialManager>();
        // Builds a save in which each step of the tutorial's own order is marked completed, so
        // steps added to that order later are covered without a change here.
        tutorial.LoadGameData(new GameSaveDto
        {
            TutorialV2StepsList = [.. tutorial.TutorialStepsOrder.Select(s => new TutorialStepSaveEntryDto { StepOrder = s.Key, TutorialStep = s.Value, Completed = true })],
        });
        game.Host.Step();
    }

    /// <summary>The German button is the second of the settings window's language buttons.</summary>
    private static void TapLanguage(GameFixture game, int index)
    {
        // The index is a position in LanguageButtons: 0 gives English and 1 German. The settings
        // window must already be open, because this is a real tap on the screen.
        TapButton(game, game.Installer.Ui.SettingsWindow.LanguageButtons[index]);
        game.Host.Step();
    }

    [Fact]
    public void Tapping_Deutsch_relabels_the_open_window_and_the_hud_at_once_and_English_brings_them_back()
    {
        // No locale is passed, and the assertions before the first tap expect English texts.
        using var game = new GameFixture();
        StartPastTheTutorial(game);
        var settings = game.Installer.Ui.SettingsWindow;
        var hud = game.Installer.Hud;
        settings.OpenWindow();
        game.Host.Step();
        Assert.Equal("Settings", Title(settings).Value);

        // The window stays open across the tap, so the assertions below read texts that were
        // already on screen and not ones built by a fresh opening.
        TapLanguage(game, 1);

        Assert.Equal("German", game.Get<LanguageSettings>().Language);
        Assert.Equal("Einstellungen", Title(settings).Value);
        Assert.Equal("Schließen", Label(settings.CloseButton).Value);
        Assert.Equal("Stufe", LevelCaption(game).Value);
        // A HUD button still hidden at this level speaks German when it shows.
        hud.QuestsButton.GameObject.SetActive(true);
        Assert.Equal("Aufgaben", Label(hud.QuestsButton).Value);
        // Texts set from code follow too, and the amount keeps the game's own display form.
        Assert.Equal("0/Sek.", hud.MainUiCanvasHandler.IncomeText.Value);
        // 1,234,567 is shown in thousands with the rest cut off, not rounded: 1234.567K becomes
        // 1,234K. The comma stays in Value even in German.
        hud.MainUiCanvasHandler.UpdateIncome(new BigInt(1234567));
        Assert.Equal("1,234K/Sek.", hud.MainUiCanvasHandler.IncomeText.Value);
        // A window that was closed speaks German when it opens.
        game.Installer.Ui.RateUsWindow.OpenWindow();
        Assert.Equal("Gefällt dir Korrins?", Title(game.Installer.Ui.RateUsWindow).Value);
        game.Installer.Ui.RateUsWindow.CloseWindow();

        // Going back happens with no further UpdateIncome call and no reopening, so the English
        // income line below shows that the last amount is kept and its unit is translated again.
        TapLanguage(game, 0);

        Assert.Equal("Settings", Title(settings).Value);
        Assert.Equal("Level", LevelCaption(game).Value);
        Assert.Equal("Quests", Label(hud.QuestsButton).Value);
        Assert.Equal("1,234K/sec", hud.MainUiCanvasHandler.IncomeText.Value);
    }

    [Fact]
    public void The_chosen_language_is_spoken_from_the_first_frame_of_the_next_start()
    {
        string settingsFile;
        // The block ends the first game before the second starts. Only the text of the settings
        // file crosses over, read while the first game still exists.
        using (var first = new GameFixture())
        {
            StartPastTheTutorial(first);
            first.Installer.Ui.SettingsWindow.OpenWindow();
            TapLanguage(first, 1);
            settingsFile = File.ReadAllText(Path.Combine(first.DataFolder, LanguageSettings.FileName));
        }

        // The callback receives the new game's folder and writes the saved choice there, which
        // makes this a start with an existing choice and not a first start.
        using var second = new GameFixture(folder => File.WriteAllText(Path.Combine(folder, LanguageSettings.FileName), settingsFile));

        Assert.Equal("German", second.Get<LanguageSettings>().Language);
        // The loading screen has to be read before StepUntilLoaded, as this is what shows that the
        // language is in force from the beginning. The query is lazy and runs inside
        // Assert.Contains.
        var loading = Texts(second.Installer.Get<LoadingScreenSplashHandler>().GameObject).Select(t => t.Value);
        Assert.Contains("Lädt…", loading);
        second.StepUntilLoaded();
        Assert.Equal("Stufe", LevelCaption(second).Value);
    }

    /// <summary>
    /// The rows cover a locale with region and encoding, with region only and with the bare
    /// language code. A language without a table row of its own here, such as French, and a missing
    /// locale both end in English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("de_AT", "German")]
    [InlineData("de", "German")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("fr_FR.UTF-8", "English")]
    [InlineData(null, "English")]
    public void The_first_start_speaks_the_system_s_language_and_the_player_s_choice_wins_afterwards(string? locale, string language)
    {
        // Three games in a row share this folder, which is how the choice travels between them.
        // The GUID gives each theory row a folder of its own.
        var folder = Path.Combine(Path.GetTempPath(), "korrins-locale-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameFixture(dataFolder: folder, systemLocale: locale))
            {
                Assert.Equal(language, first.Get<LanguageSettings>().Language);
                StartPastTheTutorial(first);
            }

            // The next start keeps the first start's language whatever the locale says now.
            using (var second = new GameFixture(dataFolder: folder, systemLocale: language == "German" ? "en_GB.UTF-8" : "de_DE.UTF-8"))
            {
                Assert.Equal(language, second.Get<LanguageSettings>().Language);
                StartPastTheTutorial(second);
                second.Installer.Ui.SettingsWindow.OpenWindow();
                // Picks the language that is not in use, so the third start can tell a stored
                // choice from the locale's suggestion.
                TapLanguage(second, language == "German" ? 0 : 1);
            }

            // Gets the first start's locale again. With de_DE the first game is German, the second
            // switches to English, and this one must be English in spite of the locale; with fr_FR
            // the outcome is German.
            using var third = new GameFixture(dataFolder: folder, systemLocale: locale);
            Assert.Equal(language == "German" ? "English" : "German", third.Get<LanguageSettings>().Language);
        }
        finally
        {
            // The third game is declared inside the try block, so it is disposed before this runs
            // and the folder is deleted after the last game is done with it.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void German_shows_its_own_separators_while_the_save_keeps_the_game_s_form()
    {
        // German comes from the locale alone here, without a tap or a settings file.
        using var game = new GameFixture(systemLocale: "de_DE.UTF-8");
        StartPastTheTutorial(game);
        var hud = game.Installer.Hud.MainUiCanvasHandler;
        hud.UpdateIncome(new BigInt(1234567));
        game.Host.Step();

        // Reads the laid-out runs and not Value. Value holds the game's own form with a comma, as
        // the relabelling test shows, while the separators are exchanged for the German ones on
        // the way to the screen.
        Assert.Equal("1.234K/Sek.", string.Concat(hud.IncomeText.GetLayout().Runs.Select(r => r.Text)));
        var player = game.Get<Korrins.Game.Economy.PlayerInfoController>();
        player.AddMoneyNoMultipliers(new BigInt(10_000_000));
        Assert.True(game.Get<SaveManager>().SaveNow());
        // Ten million is written as 10,000K. The two free digits leave room for up to 99K that the
        // player holds besides the added sum, and the optional space allows both compact and
        // indented JSON.
        Assert.Matches("\"Money\": ?\"10,0\\d\\dK\"", File.ReadAllText(game.SavePath));
    }

    /// <summary>
    /// Three kinds of bad file: text that does not parse, a well-formed file naming an unknown
    /// language, and a null language. Each must let the game load and fall back to English.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Language\":\"Klingon\"}")]
    [InlineData("{\"Language\":null}")]
    public void A_damaged_or_unknown_choice_starts_in_English(string fileText)
    {
        using var game = new GameFixture(folder => File.WriteAllText(Path.Combine(folder, LanguageSettings.FileName), fileText));
        game.StepUntilLoaded();

        Assert.Equal("English", game.Get<LanguageSettings>().Language);
        Assert.Equal("Level", LevelCaption(game).Value);
    }

    /// <summary>Every language the settings window offers, but the one the terms are written in.</summary>
    public static TheoryData<string> TranslatedLanguages() =>
        [.. LanguageSettings.Languages.Select(l => l.Language).Where(l => l != LocalizationManager.DefaultLanguage)];

    [Theory]
    [MemberData(nameof(TranslatedLanguages))]
    public void Every_English_term_has_a_text_with_the_same_parameters_in_each_offered_language(string language)
    {
        // English is the reference: its keys decide which terms must exist, and its texts which
        // parameters they use.
        var english = Table(LocalizationManager.DefaultLanguage);
        var translated = Table(language);

        // This must be asserted before the loop at the end, which looks up each English term in
        // the translation and would throw on a missing key. Collecting the terms first lets one
        // failure name them all.
        var missing = english.Keys.Where(k => !translated.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, $"no {language} text for: " + string.Join(", ", missing));
        var empty = translated.Where(p => string.IsNullOrWhiteSpace(p.Value)).Select(p => p.Key).ToList();
        Assert.True(empty.Count == 0, $"empty {language} text for: " + string.Join(", ", empty));
        // The reverse comparison finds terms that only the translation has, so the two key sets
        // must match exactly.
        var stale = translated.Keys.Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(stale.Count == 0, $"{language} texts for terms the game no longer has: " + string.Join(", ", stale));
        foreach (var (term, text) in english)
        {
            // Compares sets, so a translation may reorder or repeat parameters: "{A} {B}" agrees
            // with "{B} {A} {A}", but not with "{A}" alone.
            Assert.True(Parameters(text).SetEquals(Parameters(translated[term])), $"the {language} text of {term} does not use the parameters of the English one");
        }
    }

    [Fact]
    public void A_long_German_label_shrinks_to_fit_its_box_where_the_English_one_keeps_its_size()
    {
        using var game = new GameFixture();
        // Each character now measures 0.6 of the font size, which makes the widths below plain
        // arithmetic and independent of installed fonts.
        UiSystem.For(game.Host.Loop.Scene).TextMeasurer = new FixedAdvanceTextMeasurer(0.6f);
        game.StepUntilLoaded();
        var window = game.Installer.BonusShip.FlyingBonusUfoWindow;
        window.OpenWindow();
        // Whichever reward the ship drew, its income-boost caption is the one looked at.
        window.RewardIncomeBoostParentObject.SetActive(true);
        // First throws if the reward has no text object named Caption, so a renamed object shows
        // up as an error and not as a pass.
        var caption = Texts(window.RewardIncomeBoostParentObject).First(t => t.GameObject.Name == "Caption");
        var box = caption.RectTransform.Rect;
        // The window is 470 wide, the reward card keeps 30 from each side and the caption 10 from the card's.
        Assert.Equal(390f, box.Width, 0.01f);

        // "Income boost for 60 s": 21 characters of 0.6 × 28 = 352.8, inside the box at the full size.
        Assert.Equal("Income boost for 60 s", caption.Value);
        Assert.Equal(28f, caption.GetLayout().FontSize);

        // Switches language while the window is open; the same caption object must take the new
        // text and a new layout.
        game.Get<LanguageSettings>().Choose("German");

        // "Einnahmen-Turbo für 60 s": 24 characters would be 403.2 wide at 28.
        Assert.Equal("Einnahmen-Turbo für 60 s", caption.Value);
        // At 24 × 0.6 = 14.4 units of width per unit of font size, a box of 390 holds a size of at
        // most about 27.08. The size therefore has to drop only slightly below 28.
        var layout = caption.GetLayout();
        Assert.True(layout.FontSize < 28f, $"the label kept its size {layout.FontSize}");
        Assert.True(layout.Width <= box.Width, $"the label is {layout.Width} wide in a box of {box.Width}");
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    public void No_text_of_any_window_spills_out_of_its_box(string language)
    {
        using var game = new GameFixture();
        // Characters a little wider than the estimate's default, as the window's bold font draws them.
        UiSystem.For(game.Host.Loop.Scene).TextMeasurer = new FixedAdvanceTextMeasurer(0.6f);
        game.StepUntilLoaded();
        game.Get<LanguageSettings>().Choose(language);
        var i = game.Installer;
        // Pairs each window with the call that opens it, because several need arguments such as an
        // amount, a rank or a level. A window missing from this list is not measured.
        var windows = new (string Name, Action Open, PopupWindow Window)[]
        {
            ("settings", i.Ui.SettingsWindow.OpenWindow, i.Ui.SettingsWindow),
            ("shop", i.Shop.ShopWindowHandler.OpenWindow, i.Shop.ShopWindowHandler),
            ("exchange", i.Ui.CurrencyExchangeWindowHandler.OpenWindow, i.Ui.CurrencyExchangeWindowHandler),
            ("lucky spin", i.Ui.LuckySpinWindow.OpenWindow, i.Ui.LuckySpinWindow),
            ("rate us", i.Ui.RateUsWindow.OpenWindow, i.Ui.RateUsWindow),
            ("info", i.Hud.InfoMessageWindow.ShowDefaultNoAdsMessage, i.Hud.InfoMessageWindow),
            ("speed boost", i.Economy.SpeedBoostWindow.OpenWindow, i.Economy.SpeedBoostWindow),
            ("time warp", i.Economy.TimewarpWindow.OpenWindow, i.Economy.TimewarpWindow),
            ("offline", () => i.Economy.OfflineEarningsWindow.OpenWindowPrecalculated(new BigInt(123456789)), i.Economy.OfflineEarningsWindow),
            ("quests", i.Progression.AchievementsWindow.OpenWindow, i.Progression.AchievementsWindow),
            ("tournament", i.Progression.TournamentWindow.OpenWindow, i.Progression.TournamentWindow),
            ("tournament reward", () => i.Progression.TournamentRewardWindow.OpenWindowWithReward(3, 50), i.Progression.TournamentRewardWindow),
            ("level up", i.Shop.LevelUpWindow.OpenWindow, i.Shop.LevelUpWindow),
            ("new korrin", () => i.Shop.NewMaxLevelWindow.OpenWidow(2), i.Shop.NewMaxLevelWindow),
            ("upgrade offer", () => i.Shop.UpgradeOfferWindow.OpenWidow(1, 3, _ => { }, _ => { }), i.Shop.UpgradeOfferWindow),
            ("bonus ship", i.BonusShip.FlyingBonusUfoWindow.OpenWindow, i.BonusShip.FlyingBonusUfoWindow),
        };
        // Shared by the HUD, the windows and the speeches, so that one run reports all spills
        // together.
        var spills = new List<string>();
        // Every HUD button, also those that show only later in the game.
        foreach (var button in new[] { i.Hud.ShopButton, i.Hud.ExchangeButton, i.Hud.SpeedBoostButton, i.Hud.QuestsButton, i.Hud.SpinButton,
                     i.Hud.TournamentButton, i.Hud.SettingsButton, i.Hud.TimewarpButton })
        {
            button.GameObject.SetActive(true);
        }

        spills.AddRange(Spilling(i.Hud.HudCanvas.GameObject).Select(s => "HUD: " + s));
        spills.AddRange(SpillingInWindows(game, windows));

        // Every speech of the talking person, in its bubble.
        var talkingPerson = game.Host.Loop.Scene.FindComponent<Korrins.Game.Tutorial.TalkingPersonHandler>(includeInactive: true)!;
        // The terms come from the English table in both rows, since the keys are common to the
        // languages; the dialog is given the term and not the text.
        foreach (var term in Table("English").Keys.Where(k => k.Contains("TalkingPerson", StringComparison.Ordinal)))
        {
            talkingPerson.OpenDialog(term);
            game.Host.Step(30);
            spills.AddRange(Spilling(talkingPerson.GameObject).Select(s => term + ": " + s));
            // The dialog is clicked after it has been measured and before the next term opens.
            talkingPerson.OnUserClicked();
        }

        Assert.True(spills.Count == 0, "texts outside their boxes:\n" + string.Join("\n", spills));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    public void A_late_player_s_amounts_stay_inside_their_boxes(string language)
    {
        // The fixture starts with the tutorial finished, so this test does not need
        // StartPastTheTutorial.
        using var game = new GameFixture(tutorialFinished: true);
        UiSystem.For(game.Host.Loop.Scene).TextMeasurer = new FixedAdvanceTextMeasurer(0.6f);
        game.StepUntilLoaded();
        game.Get<LanguageSettings>().Choose(language);
        var i = game.Installer;
        var player = game.Get<Korrins.Game.Economy.PlayerInfoController>();
        // Months of play: amounts in the "ab" range, six figures of gems and every korrin unlocked.
        player.AddMoneyNoMultipliers(new BigInt("999,999ab"));
        player.AddTier2Currency(new BigInt("999,999ab"));
        // Adds only the difference, so the balance ends at exactly 999,999 whatever the player
        // started with.
        player.AddHardCurrency(999_999 - player.HardCurrency, "");
        player.UpdateMaxGameItemLevelReached(30);
        game.Host.Step(30);
        // Measured and stored now, before the windows below are opened.
        var spills = Spilling(i.Hud.HudCanvas.GameObject).Select(s => "HUD: " + s).ToList();

        var exchange = i.Ui.CurrencyExchangeWindowHandler;
        // The exchange entry opens the window and presses its maximum button in one action,
        // because the helper calls a single opener and measures the state it leaves.
        var windows = new (string Name, Action Open, PopupWindow Window)[]
        {
            ("exchange", () => { exchange.OpenWindow(); exchange.OnMaxButtonPressed(); }, exchange),
            ("shop", i.Shop.ShopWindowHandler.OpenWindow, i.Shop.ShopWindowHandler),
            ("time warp", i.Economy.TimewarpWindow.OpenWindow, i.Economy.TimewarpWindow),
            ("offline", () => i.Economy.OfflineEarningsWindow.OpenWindowPrecalculated(new BigInt("999,999ab")), i.Economy.OfflineEarningsWindow),
            ("tournament", i.Progression.TournamentWindow.OpenWindow, i.Progression.TournamentWindow),
        };
        spills.AddRange(SpillingInWindows(game, windows));

        Assert.True(spills.Count == 0, "texts outside their boxes:\n" + string.Join("\n", spills));
    }

    /// <summary>Opens each window in turn, lets it settle, and names the texts that spill out of their boxes in it.</summary>
    private static List<string> SpillingInWindows(GameFixture game, IEnumerable<(string Name, Action Open, PopupWindow Window)> windows)
    {
        var spills = new List<string>();
        foreach (var (name, open, window) in windows)
        {
            open();
            game.Host.Step(120);
            // Spilling is a lazy query that skips inactive objects, so AddRange must run it here,
            // while the window is still open. Evaluated after the close, it could miss the texts
            // it is meant to check.
            spills.AddRange(Spilling(window.GameObject).Select(s => name + ": " + s));
            window.CloseWindow();
            // Gives the closing window 60 frames before the next one opens.
            game.Host.Step(60);
        }

        return spills;
    }

    /// <summary>The shown texts under <paramref name="root"/> wider or taller than their boxes.</summary>
    private static IEnumerable<string> Spilling(GameObject root) =>
        Texts(root).Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).Select(t => (Text: t, Layout: t.GetLayout(), Box: t.RectTransform.Rect))
            .Where(x => x.Layout.Width > x.Box.Width + 0.5f || x.Layout.Height > x.Box.Height + 0.5f)
            .Select(x => $"{x.Text.GameObject.Name} \"{x.Text.Value}\" is {x.Layout.Width:0}×{x.Layout.Height:0} in {x.Box.Width:0}×{x.Box.Height:0}");

    /// <summary>
    /// Takes the first object of that name in tree order under the HUD canvas, and throws if there
    /// is none.
    /// </summary>
    private static Text LevelCaption(GameFixture game) =>
        Texts(game.Installer.Hud.HudCanvas.GameObject).First(t => t.GameObject.Name == "LevelCaption");

    /// <summary>
    /// Returns an object's own text first and then those of its children, depth first. Hidden
    /// objects are included, so callers that want only visible texts have to filter, as Spilling
    /// does.
    /// </summary>
    private static IEnumerable<Text> Texts(GameObject root) =>
        (root.GetComponent<Text>() is { } text ? [text] : Enumerable.Empty<Text>()).Concat(root.Children.SelectMany(Texts));

    /// <summary>
    /// Reads the table through the resource loader without a running game. A missing table throws
    /// with the language's name, so it cannot pass as an empty one.
    /// </summary>
    private static Dictionary<string, string> Table(string language) =>
        LocalizationManager.ParseTable(ResourceLoader.Default.LoadText(LocalizationManager.DefaultFolder + "/" + language)
                                       ?? throw new InvalidOperationException("no table " + language));

    /// <summary>
    /// A parameter used twice in a text counts once.
    /// </summary>
    private static HashSet<string> Parameters(string text) => [.. ParameterPattern().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// Matches braces around one or more capital letters or digits, so "{0}" and "{VALUE}" count as
    /// parameters and "{value}" does not.
    /// </summary>
    [GeneratedRegex(@"\{[A-Z0-9]+\}")]
    private static partial Regex ParameterPattern();
}
