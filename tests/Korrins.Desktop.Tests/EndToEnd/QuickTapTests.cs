using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// Taps and key presses shorter than a frame, as a touchpad's tap-to-click sends them, in the real window held at
/// 8 frames a second: each press lands between two frames, several of them often between the same two.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickTapTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-e2e-taps-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsInput: true)]
    public void In_the_game_at_a_low_frame_rate_every_quick_press_of_S_Escape_and_Space_acts()
    {
        // Past the tutorial, money for a korrin, an empty board.
        var data = Path.Combine(_folder, "keys");
        Directory.CreateDirectory(Path.Combine(data, SaveManager.SaveFileLocalFolderName));
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = DateTimeOffset.UtcNow };
        save.PlayerInfoSaveEntryDto.Money = "10000";
        save.TutorialV2StepsList = new TutorialManager().GetCompletelyFinishedTutorialList();
        save.PlatformInfoDtos = [.. Enumerable.Range(0, 6).Select(_ => new ParkingPlatformSaveEntryDto())];
        File.WriteAllText(Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));

        using var game = GameWindow.Start(data, ["--fps", "8"]);
        game.WaitUntilPlayable();
        // Each press is one quick xdotool key (down and up at once), and each must act before the next is sent.
        for (var i = 0; i < 10; i++)
        {
            game.Tool("xdotool", "key", "s");
            game.WaitFor($"the shop open after S number {i + 1}", l => l.Shows("ShopWindow"));
            game.Tool("xdotool", "key", "Escape");
            game.WaitFor($"the shop closed after Escape number {i + 1}", l => !l.Shows("ShopWindow"));
        }

        game.Tool("xdotool", "key", "space");
        game.WaitFor("the korrin bought with Space", l => l.Texts("/FieldMoney/MoneyText").SingleOrDefault() == "9,000");
        Assert.Equal(0, game.Close().ExitCode);
    }

    [WindowFact(needsInput: true)]
    public void In_the_game_at_a_low_frame_rate_twenty_quick_clicks_at_twenty_buttons_all_act()
    {
        // Past the tutorial, every button of the HUD shown.
        var data = Path.Combine(_folder, "buttons");
        WritePastTheTutorial(data);
        using var game = GameWindow.Start(data, ["--fps", "8"]);
        game.WaitUntilPlayable();

        // Each click is one quick xdotool click (press and release at once, as tap-to-click sends them) and must act
        // before the next is sent: ten open a window from its HUD button, ten close it with its close button.
        (string Button, string Window)[] targets =
        [
            ("/SettingsButton", "SettingsWindow"), ("/ShopButton", "ShopWindow"), ("/ExchangeButton", "CurrencyExchangeWindow"),
            ("/SpeedBoostButton", "SpeedBoostWindow"), ("/TournamentButton", "TournamentWindow"),
        ];
        var clicks = 0;
        for (var round = 0; round < 2; round++)
        {
            foreach (var (button, window) in targets)
            {
                var main = game.WaitForStill($"{button} on the main screen", l => l.Shows(window) ? null : l.Image(button));
                QuickClick(game, main.Centre(button));
                clicks++;
                var open = game.WaitForStill($"{window} open after quick click {clicks}", l => l.Shows(window) ? l.Image(window, "/CloseButton") : null);
                QuickClick(game, open.Centre(window, "/CloseButton"));
                clicks++;
                game.WaitFor($"{window} closed after quick click {clicks}", l => !l.Shows(window));
            }
        }

        Assert.Equal(20, clicks);
        Assert.Equal(0, game.Close().ExitCode);
    }

    private static void QuickClick(GameWindow game, (int X, int Y) at) =>
        game.Tool("xdotool", "mousemove", "--window", game.Window, at.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
            at.Y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

    private static void WritePastTheTutorial(string data)
    {
        Directory.CreateDirectory(Path.Combine(data, SaveManager.SaveFileLocalFolderName));
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = DateTimeOffset.UtcNow };
        save.PlayerInfoSaveEntryDto.Money = "10000";
        save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 10;
        save.TutorialV2StepsList = new TutorialManager().GetCompletelyFinishedTutorialList();
        save.PlatformInfoDtos = [.. Enumerable.Range(0, 6).Select(_ => new ParkingPlatformSaveEntryDto())];
        File.WriteAllText(Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
    }

    [WindowFact]
    public void A_script_presses_F11_through_the_same_input_as_the_keyboard()
    {
        var script = Path.Combine(_folder, "f11.txt");
        File.WriteAllText(script, "key F11\nkey F11\nkey F11\nquit\n");
        using var display = new OwnDisplay();
        using var game = new LiveGame(display.Name, "--demo", "--script", script, "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Equal(2, game.Count("Full screen"));
        Assert.Equal(1, game.Count("Back to the window"));
    }

    [WindowFact(needsInput: true)]
    public void In_the_game_at_a_low_frame_rate_one_quick_tap_each_dismisses_a_speech_and_buys_a_korrin()
    {
        using var display = new OwnDisplay();
        using var game = new LiveGame(display.Name, "--fps", "8", "--data-dir", Path.Combine(_folder, "data"));
        var taps = LifecycleTests.PlayFirstThreeSteps(display, game);

        // The first tap may come before the loading screen is gone; each later one acts at once.
        Assert.Equal([1, 1], taps[1..]);
        display.Tool("bash", "-c", "for i in $(seq 20); do xdotool key F11; done");
        game.WaitUntil(() => game.Count("Full screen") + game.Count("Back to the window") >= 20, "20 full-screen switches", Patience);
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Equal(10, game.Count("Full screen"));
    }

    [WindowFact(needsInput: true)]
    public void Every_quick_tap_and_key_press_acts_at_a_low_frame_rate_and_a_quick_drag_still_drags()
    {
        using var display = new OwnDisplay();
        using var game = new LiveGame(display.Name, "--demo", "--fps", "8", "--data-dir", Path.Combine(_folder, "data"));
        var window = display.Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Korrins$").Split('\n')[0].Trim();
        // The first screen's box sits in the middle of the 540×960 window; its right-hand target lower down.
        display.Tool("xdotool", "mousemove", "--window", window, "270", "480");

        // The first tap that acts says the screen is up; each try waits for it a while.
        game.WaitUntil(() =>
        {
            display.Tool("xdotool", "click", "1");
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && game.Count("Box tapped") == 0)
            {
                Thread.Sleep(50);
            }

            return game.Count("Box tapped") > 0;
        }, "the first screen to take a tap", Patience);
        var before = game.Count("Box tapped");

        display.Tool("bash", "-c", "for i in $(seq 20); do xdotool click 1; done");
        game.WaitForLine("Box tapped", Patience, before + 20);

        // A drag over a few frames, the button held only as long as the moves take.
        display.Tool("bash", "-c", $"""
            xdotool mousedown 1
            for p in "300 520" "330 570" "360 620" "390 670" "400 700" "400 705"; do xdotool mousemove --window {window} $p; sleep 0.05; done
            xdotool mouseup 1
            """);
        game.WaitForLine("Box dropped, snapping to Right Target", Patience);

        display.Tool("bash", "-c", "for i in $(seq 20); do xdotool key F11; done");
        game.WaitUntil(() => game.Count("Full screen") + game.Count("Back to the window") >= 20, "20 full-screen switches", Patience);

        display.Tool("xdotool", "key", "Escape");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Equal(before + 20, game.Count("Box tapped"));
        Assert.Equal(10, game.Count("Full screen"));
        Assert.Equal(10, game.Count("Back to the window"));
    }
}
