/*
 * Checks the debug panel inside a whole game, and the frame counter on a bare headless host. The
 * panel tests start from a loaded game with debug tools on, type into the panel's fields, then
 * press keys or call the manager's methods directly. They judge the effect by the player, the
 * ranking table, the analytics events, the save file and the captured log. The counter tests need
 * no game: they set a fixed frame length, let time pass and read the text and colour.
 */
using Korrins.Game.Board;
using Korrins.Game.Debugging;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Debugging;

public sealed class DebugPanelTests
{
    /// <summary>
    /// Loads a game with the debug tools on. The caller must dispose the game; as it arrives in a
    /// tuple, the tests do so with a separate using declaration.
    /// </summary>
    private static (GameFixture Game, DebugManager Debug) DebugGame()
    {
        var game = new GameFixture(debugTools: true);
        game.StepUntilLoaded();
        return (game, game.Installer.DebugTools!.DebugManager);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so the game sees the press and a
    /// second press of the same key counts as a new one.
    /// </summary>
    private static void Press(GameFixture game, Key key)
    {
        game.Host.Input.SetKey(key, true);
        game.Host.Step();
        game.Host.Input.SetKey(key, false);
        game.Host.Step();
    }

    [Fact]
    public void Without_the_debug_option_there_is_no_panel_no_frame_counter_and_no_purchase_key()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var creatures = game.Host.Scene.FindComponents<GameItem>().Count;

        Press(game, Key.B);
        Press(game, Key.F12);

        Assert.Null(game.Installer.DebugTools);
        // Inactive objects are searched too, so a panel that exists but is hidden would also fail
        // the test.
        Assert.Null(game.Host.Scene.FindComponent<DebugManager>(includeInactive: true));
        Assert.Null(game.Host.Scene.FindComponent<HUDFPS>(includeInactive: true));
        Assert.Equal(creatures, game.Host.Scene.FindComponents<GameItem>().Count);
    }

    [Fact]
    public void F12_and_the_toggle_show_and_hide_the_panel_and_B_buys_a_creature()
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        Assert.False(debug.DebugLeftPanels.ActiveSelf);

        Press(game, Key.F12);
        Assert.True(debug.DebugLeftPanels.ActiveSelf);
        debug.ToggleDebugUi();
        Assert.False(debug.DebugLeftPanels.ActiveSelf);

        using var log = LogCapture.Begin();
        Press(game, Key.B);
        Assert.Contains(log.Messages(LogLevel.Information), m => m.StartsWith("Debug purchase of a level 1 creature", StringComparison.Ordinal));

        // Typing a B into the panel's money field buys nothing.
        Press(game, Key.F12);
        debug.BigIntToParse.Focus();
        // Purchases are compared before and after, not with zero, because the B press above has
        // already logged one.
        var purchases = log.Messages(LogLevel.Information).Count(m => m.StartsWith("Debug purchase", StringComparison.Ordinal));
        // A real keyboard gives both a character and a key press, so both are sent while the field
        // has focus.
        game.Host.Input.AddText('b');
        Press(game, Key.B);
        Assert.Equal(purchases, log.Messages(LogLevel.Information).Count(m => m.StartsWith("Debug purchase", StringComparison.Ordinal)));
    }

    [Fact]
    public void Money_hard_currency_and_experience_are_given_and_hard_currency_sends_no_analytics()
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        var player = game.Get<PlayerInfoController>();
        var money = player.GetCurrentMoney().Clone();
        var hard = player.HardCurrency;
        // Drops the events sent during loading, so the check below covers only what the debug
        // actions send.
        game.Analytics.Events.Clear();

        // The comma only groups digits and K stands for a thousand, so this is 1,500,000. Added to
        // the starting 10,000 it makes 1,510,000, which is shown as "1,510K".
        debug.BigIntToParse.Text = "1,500K";
        debug.GivePlayerFreeMoney();
        // The spaces around the number must be ignored, so exactly 25 is added.
        debug.HardCurrencyToAdd.Text = " 25 ";
        debug.GivePlayerFreeHardCurrency();
        var level = player.PlayerLevel;
        debug.AddPlayerExp();

        // 10,000 at the start; 1,500,000 more at the starting income multiplier of 1.
        Assert.Equal("10,000", money.ToString());
        Assert.Equal("1,510K", player.GetCurrentMoney().ToString());
        Assert.Equal(hard + 25, player.HardCurrency);
        Assert.DoesNotContain(game.Analytics.Names, n => n.StartsWith("hard_", StringComparison.Ordinal));
        Assert.True(player.PlayerLevel > level, "1000 experience levels a new player up");
    }

    /// <summary>
    /// Each row is refused for its own reason: letters, a minus sign, nothing typed, a decimal
    /// point, or 99999999999, which is too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("BigIntToParse", "12abc")]
    [InlineData("BigIntToParse", "-5")]
    [InlineData("BigIntToParse", "")]
    [InlineData("BigIntToParse", "1.5K")]
    [InlineData("HardCurrencyToAdd", "ten")]
    [InlineData("HardCurrencyToAdd", "99999999999")]
    [InlineData("HardCurrencyToAdd", "3.5")]
    [InlineData("DaysIntoTheTourney", "x")]
    [InlineData("OverpoweredBotsGameItemLevelLowerLimitBonus", "")]
    public void A_bad_typed_value_is_named_and_changes_nothing(string field, string text)
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        var player = game.Get<PlayerInfoController>();
        var ranking = game.Get<RankingTableManager>();
        var money = player.GetCurrentMoney().ToString();
        var hard = player.HardCurrency;
        // A regenerated table would have a new start time or other bots, so these two values show
        // whether the ranking was touched.
        var tourneyStart = ranking.TourneyStartTime;
        var firstBot = ranking.RankingTable[0].Name;
        // The row names a property of DebugManager, found by reflection. Renaming that property
        // does not break the build; this lookup fails when the test runs.
        var input = (Korrins.Runtime.UI.InputField)typeof(DebugManager).GetProperty(field)!.GetValue(debug)!;
        input.Text = text;
        // Begins after loading, so the single warning expected below can only come from the press.
        using var log = LogCapture.Begin();

        // Money and hard currency have their own actions; both tournament fields are read by the
        // one that generates the ranking table.
        Action press = field switch
        {
            "BigIntToParse" => debug.GivePlayerFreeMoney,
            "HardCurrencyToAdd" => debug.GivePlayerFreeHardCurrency,
            _ => debug.GenerateRankinigTable,
        };

        press();

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        // The warning quotes the trimmed text, so an empty field must appear as two quotes with
        // nothing between them.
        Assert.Contains("'" + text.Trim() + "'", warning);
        Assert.Equal(warning, debug.StatusMessage);
        Assert.Equal(money, player.GetCurrentMoney().ToString());
        Assert.Equal(hard, player.HardCurrency);
        Assert.Equal(tourneyStart, ranking.TourneyStartTime);
        Assert.Equal(firstBot, ranking.RankingTable[0].Name);
    }

    [Fact]
    public void The_bot_settings_make_a_new_tournament_begun_that_many_days_ago()
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        var ranking = game.Get<RankingTableManager>();
        debug.DaysIntoTheTourney.Text = "3";

        debug.GenerateRankinigTable();

        // Only the UTC date is compared: with the clock on 23 December, three days in means a
        // start on 20 December.
        Assert.Equal(game.Host.Time.GetUtcNow().AddDays(-3).UtcDateTime.Date, ranking.TourneyStartTime.UtcDateTime.Date);
        Assert.Equal(RankingTableManager.RankingTableLength, ranking.RankingTable.Count);
    }

    [Fact]
    public void The_warnings_show_on_the_board()
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        var warning = game.Installer.Hud.MainUiCanvasHandler.WarningPopupHandler;

        debug.ShowWarningMessage1();
        game.Host.Step();
        Assert.True(warning.GameObject.ActiveSelf);
        // Kept now because both messages use the same label, and the second one overwrites it.
        var first = warning.Label.Value;
        game.Host.StepSeconds(3);
        debug.ShowWarningMessage2();
        game.Host.Step();

        Assert.NotEqual(first, warning.Label.Value);
        Assert.False(string.IsNullOrEmpty(first));
    }

    /// <summary>
    /// The rows cover less, equal and greater. 1,000K and 1,000,000 are the same number written in
    /// two ways, and 2aa beats 999T because the suffix aa ranks above T.
    /// </summary>
    [Theory]
    [InlineData("5", "12", "Compare(5, 12): -1")]
    [InlineData("1,000K", "1,000,000", "Compare(1,000K, 1,000,000): 0")]
    [InlineData("2aa", "999T", "Compare(2aa, 999T): 1")]
    public void Compare_logs_the_order_of_the_two_numbers(string first, string second, string expected)
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        debug.BigInt11 = first;
        debug.BigInt22 = second;
        using var log = LogCapture.Begin();

        debug.TestCompare();

        // The whole list is compared, so a second information message would also fail.
        Assert.Equal([expected], log.Messages(LogLevel.Information));
    }

    [Fact]
    public void The_screenshot_goes_to_the_data_folder_under_a_dated_name()
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        // Moves the clock to a whole second, five after the current one: 10:00:01.25 goes forward
        // by 3.75 plus 1 less the fraction, that is 4.75 seconds, to 10:00:06. The seconds then
        // match the pattern's 0 and one digit if loading took under five seconds.
        game.Host.AdvanceWallClock(TimeSpan.FromSeconds(5) - TimeSpan.FromTicks(game.Host.Time.GetUtcNow().Ticks % TimeSpan.TicksPerSecond));

        debug.MakeScreenShot();

        // The fake clock's local time is UTC: 2026-12-23 10:00:0x.
        var path = Assert.Single(game.ScreenCapture.Paths);
        Assert.Equal(game.DataFolder, Path.GetDirectoryName(path));
        // The date in the name runs year, day, month, hence 2026-23-12.
        Assert.Matches(@"^screenshot_2026-23-12--10-00-0\d\.png$", Path.GetFileName(path));
    }

    [Fact]
    public void Wiping_the_save_leaves_none_and_quits_and_the_next_start_is_a_new_game()
    {
        var (game, debug) = DebugGame();
        using var _ = game;
        // Makes sure there is a file to delete, so its absence later proves the wipe.
        game.Get<SaveManager>().SaveNow();
        Assert.True(File.Exists(game.SavePath));

        debug.ResetSaveFile();

        Assert.True(game.Host.Loop.QuitRequested);
        // Quitting normally writes a save, so the file is checked after the shutdown: a wiped save
        // must not be written back.
        game.Host.Loop.Shutdown();
        Assert.False(File.Exists(game.SavePath));
        // Starts on the same folder, and the block disposes this game before the folder is
        // deleted.
        using (var next = new GameFixture(dataFolder: game.DataFolder))
        {
            next.StepUntilLoaded();
            // An unfinished tutorial shows that nothing of the old progress was loaded.
            Assert.False(next.Get<Korrins.Game.Tutorial.TutorialManager>().AllTutorialsFinished);
        }

        Directory.Delete(game.DataFolder, recursive: true);
    }
}

public sealed class FrameCounterTests
{
    /// <summary>
    /// The rows put the change from yellow to red between 10 and 11 frames a second, and the change
    /// from red to green somewhere between 20 and 31.
    /// </summary>
    [Theory]
    [InlineData(60, 1, "60.0", "green", 1f)]
    [InlineData(60, 0, "60", "green", 2f)] // a faster game clock does not make more frames
    [InlineData(31, 0, "31", "green", 1f)]
    [InlineData(20, 2, "20.00", "red", 0.5f)]
    [InlineData(11, 0, "11", "red", 1f)]
    [InlineData(10, 0, "10", "yellow", 1f)]
    [InlineData(5, 0, "5", "yellow", 1f)]
    public void A_steady_rate_shows_with_its_decimals_in_its_colour(int fps, int decimals, string shown, string colour, float timeScale)
    {
        // The frame length sets the true rate: 20 frames a second means steps of 0.05 seconds. The
        // time scale changes only the game clock, and the shown rate must not follow it.
        var host = new HeadlessHost(fixedDelta: 1f / fps);
        host.Clock.TimeScale = timeScale;
        var counter = host.Scene.CreateObject("Fps").AddComponent(new HUDFPS { nbDecimal = decimals });

        // Long enough for about six frames even at the slowest rate of 5 a second.
        host.StepSeconds(1.2);

        Assert.Equal(shown, counter.sFPS);
        var expected = colour switch
        {
            "green" => HUDFPS.Green,
            "red" => HUDFPS.Red,
            _ => HUDFPS.Yellow,
        };
        Assert.Equal(expected, counter.color);
    }

    [Fact]
    public void The_counter_shows_in_white_when_colouring_is_off()
    {
        var host = new HeadlessHost();
        var canvas = Korrins.Runtime.UI.UiFactory.Canvas(host.Scene, "C");
        var label = Korrins.Runtime.UI.UiFactory.Label(canvas.GameObject, "Fps", "");
        // With a label attached the counter writes its text there with the "FPS: " prefix, while
        // sFPS in the test above holds the bare number.
        host.Scene.CreateObject("Fps").AddComponent(new HUDFPS { FpsLabel = label, updateColor = false, nbDecimal = 1 });

        host.StepSeconds(1);

        Assert.Equal("FPS: 60.0", label.Value);
        Assert.Equal(Korrins.Runtime.Rendering.Color.White, label.Color);
    }
}
